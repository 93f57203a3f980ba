using Game;
using Game.Settings;

namespace DuskHouse.Game.Tests.Gameplay;

public class SensitivityAssistantTests
{
    const float Frame = 1f / 60f;

    static float Hold(SensitivityAssistant assistant, float raw, int frames)
    {
        float output = 0f;
        for (int i = 0; i < frames; i++)
            output = assistant.GetValue(10f, raw, Frame);
        return output;
    }

    static SensitivityAssistant Make(float boost, float after, float maxOutput = 40f) =>
        new(new SensitivityAssistantSettings { SpeedBoostAt = 0.9f, MaxOutput = maxOutput }) { SensitivityBoost = boost, SensitivityBoostAfter = after };

    // preset 10 at 60 frames a second, boost at 0.9 and above, output capped at 40 unless the cap is 0
    [Theory]
    [InlineData(0f, 0.5f, 1f, 600, 40f, 10f)]      // no boost: deflection times preset, whatever the time
    [InlineData(2f, 0.5f, 1f, 25, 40f, 10f)]       // inside the half-second delay
    [InlineData(2f, 0.5f, 1f, 90, 40f, 30f)]       // one second of boosting: +2 per second, times the preset
    [InlineData(2f, 0.5f, -1f, 90, 40f, 30f)]      // the left of the stick boosts alike, never negative
    [InlineData(2f, 0f, 1f, 60, 40f, 30f)]         // no delay: boosting from the first frame
    [InlineData(2f, 0.5f, 1f, 600, 40f, 40f)]      // capped
    [InlineData(2f, 0.5f, 1f, 600, 0f, 200f)]      // a cap of 0 caps nothing: 9.5 s of boost
    [InlineData(2f, 0.5f, 0.85f, 600, 40f, 8.5f)]  // below the boost deflection
    public void The_output_is_the_deflection_times_the_preset_plus_a_boost_after_its_delay_up_to_the_cap(
        float boost, float after, float raw, int frames, float maxOutput, float expected) =>
        Assert.Equal(expected, Hold(Make(boost, after, maxOutput), raw, frames), 0.4f);

    [Fact]
    public void A_deflection_of_exactly_the_dead_zone_never_boosts()
    {
        var assistant = new SensitivityAssistant(new SensitivityAssistantSettings { SpeedBoostAt = 0f }) { SensitivityBoost = 2f };
        Assert.Equal(0.05f, Hold(assistant, 0.005f, 300), 4);
    }

    [Fact]
    public void Letting_the_stick_fall_back_drops_the_boost_and_arms_the_whole_delay_again()
    {
        var assistant = Make(2f, 0.5f);
        Assert.Equal(30f, Hold(assistant, 1f, 90), 0.4f);
        Assert.Equal(5f, Hold(assistant, 0.5f, 1), 3);
        Assert.Equal(10f, Hold(assistant, 1f, 25), 3);
        Assert.Equal(20f, Hold(assistant, 1f, 35), 0.4f); // a second after taking hold again
    }
}
