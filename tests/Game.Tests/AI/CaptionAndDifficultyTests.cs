/*
 * Tests noise and enemy captions, the difficulty settings and the debug view of the enemy's mind
 * in the Hunt level. The caption tests send a message or make an object report a noise, then draw
 * the screen into a painter that keeps only text and look for the caption among its lines. The
 * difficulty test applies settings to the enemy's state machine and reads them back, then checks
 * their effect on hearing. The check of caption texts needs no level, as it reads the language
 * files directly.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.Gameplay.AI;
using Game.GUI;
using Game.Localization;
using Game.Settings;
using Color = DuskHouse.Engine.Color;

namespace DuskHouse.Game.Tests.AI;

public class CaptionAndDifficultyTests
{
    /// <summary>
    /// Stands in for a window by keeping text in the order it is drawn and ignoring shapes,
    /// textures and clips, so text a clip would hide is recorded too. Width is an estimate of half
    /// the size per character: ten characters at size 20 measure 100 by 20.
    /// </summary>
    sealed class TextPainter : IPainter2D
    {
        public readonly List<string> Lines = new();
        public int Width => 1280;
        public int Height => 720;
        public void DrawText(string text, Vector2 position, float size, Color color) => Lines.Add(text);
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void FillRect(Vector2 position, Vector2 size, Color color) { }
        public void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color) { }
        public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint) { }
        public void DrawTextureRotated(Texture texture, Vector2 centre, Vector2 size, float degrees, Color tint) { }
        public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color) { }
        public void FillCircle(Vector2 centre, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void PushClip(Vector2 position, Vector2 size) { }
        public void PopClip() { }
    }

    /// <summary>
    /// Each call draws into a new painter without running a frame, so the lines belong to the
    /// present moment only.
    /// </summary>
    static List<string> Screen(HuntLevel h)
    {
        var painter = new TextPainter();
        h.Host.DrawScreen(painter);
        return painter.Lines;
    }

    /// <summary>
    /// The coordinates are the player's, not the noise's. The bottle stands near (-6.2, 0, -2.2),
    /// so the first case is about 0.7 m away and the second about 14 m. A height of -3 puts the
    /// player below the bottle, which is then heard upstairs.
    /// </summary>
    [Theory]
    [InlineData("Bottle", -5.5f, -2f, 0f, "[Glass breaks nearby]")]
    [InlineData("Bottle", 7f, 2f, 0f, "[Glass breaks in the distance]")]
    [InlineData("Bottle", -5.5f, -2f, -3f, "[Glass breaks upstairs]")]
    [InlineData("Door", -3f, 1f, 0f, "[A door creaks nearby]")]
    [InlineData("Door", -3f, 1f, 3f, "[A door creaks downstairs]")]
    [InlineData("Player", -3f, 1f, 0f, "[The floorboards creak under you]")]
    public void Each_noise_the_enemy_can_hear_shows_a_caption_saying_what_and_where(string sender, float x, float z, float height, string caption)
    {
        using var h = new HuntLevel();
        h.PlacePlayer(new Vector3(x, height, z), 0f);
        var source = World.Find(sender)!.GetComponent<IAttractivePoint>()!;
        Messages.Send(MessageID.Noise.Appeared, source, null);
        Assert.Contains(caption, Screen(h));
    }

    [Fact]
    public void Taunts_and_attacks_are_captioned_a_noise_of_no_place_is_not_and_captions_fade_after_their_time()
    {
        using var h = new HuntLevel();
        var view = World.FindObjectOfType<CaptionView>()!;
        Messages.Send(MessageID.Noise.Appeared, new object(), null);
        Assert.False(view.IsShowing);
        Messages.Send(MessageID.Enemy.Taunt, h.Enemy, null);
        Messages.Send(MessageID.Enemy.Attack, h.Enemy, null);
        // Only the taunt is looked for after the two messages sent together; the attack is sent
        // again 0.2 seconds later and checked on its own.
        Assert.Contains("[A ghastly roar]", Screen(h));
        h.Seconds(0.2f);
        Messages.Send(MessageID.Enemy.Attack, h.Enemy, null);
        Assert.Contains("[It lunges at you]", Screen(h));
        h.Seconds(3.1f);
        Assert.False(view.IsShowing);
    }

    [Fact]
    public void Captions_switched_off_in_the_options_are_not_drawn_and_follow_the_players_language()
    {
        using var h = new HuntLevel();
        UserSettings.SetCaptions(false);
        h.Get<NoiseMakingItem>("Bottle").ReportNoise();
        // Captions are told from the rest of the screen's text by their opening bracket.
        Assert.DoesNotContain(Screen(h), l => l.StartsWith('['));
        UserSettings.SetCaptions(true);
        LocalizationManager.Instance.Load("de");
        try
        {
            // The wording depends on distance, so the player stands where the bottle counts as
            // nearby.
            h.PlacePlayer(new Vector3(-5.5f, 0, -2f), 0f);
            h.Get<NoiseMakingItem>("Bottle").ReportNoise();
            Assert.Contains("[Glas zerbricht in der Nähe]", Screen(h));
        }
        finally
        {
            // The language belongs to a shared instance, so English is put back even when the
            // check fails.
            LocalizationManager.Instance.Load("en");
        }
    }

    [Fact]
    public void Every_caption_has_a_text_in_every_language()
    {
        // Takes 21 consecutive ids from GLASS on, so a caption added past that block is checked
        // only if the count grows with it.
        var ids = Enumerable.Range(CaptionView.GLASS, 21).Concat([CaptionView.ZOMBIE_TAUNT, CaptionView.BUTCHER_TAUNT, CaptionView.ZOMBIE_ATTACK, CaptionView.BUTCHER_ATTACK]);
        var folder = Path.Combine(TestHost.FindGameContent(), "Resources", "Texts");
        foreach (var file in Directory.GetFiles(folder, "*.txt"))
        {
            // A line that starts with a digit is an entry whose id runs to the first space: "12
            // Hello" gives 12. Such a line without a space makes IndexOf return -1, and the slice
            // throws.
            var known = File.ReadLines(file).Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(l => int.Parse(l[..l.IndexOf(' ')])).ToHashSet();
            Assert.All(ids, id => Assert.True(known.Contains(id), $"{Path.GetFileName(file)} lacks {id}"));
        }
    }

    [Fact]
    public void The_difficulty_sets_the_enemys_sight_hearing_and_wits_and_hard_is_sharper_and_faster_than_easy()
    {
        using var h = new HuntLevel();
        var settings = h.Director.GameSettings;
        var easy = settings.GetDificultySettings(EDifficulty.Easy)!;
        var hard = settings.GetDificultySettings(EDifficulty.Hard)!;
        Assert.True(hard.AISpeedBonus > easy.AISpeedBonus);
        Assert.True(hard.AIFieldOfView > easy.AIFieldOfView);
        Assert.True(hard.AISightRange > easy.AISightRange);
        Assert.True(hard.AIIntelligence > easy.AIIntelligence);
        // A hearing range of 0 means no limit, so hard hears farther than easy despite the smaller
        // number.
        Assert.True(easy.AIHearingRange > 0f && hard.AIHearingRange == 0f);

        h.Machine.ApplyDifficulty(hard);
        Assert.Equal(hard.AIFieldOfView, h.Machine.fov);
        Assert.Equal(hard.AISightRange, h.Machine.sensorRadius, 3);
        Assert.Equal(hard.AIIntelligence, h.Machine.intelligence);

        // on easy a noise across the house goes unheard
        h.Machine.ApplyDifficulty(easy);
        // This is about 14 m from the bottle.
        h.PlaceEnemy(new Vector3(7f, 0, 2.5f), 0f);
        h.Get<NoiseMakingItem>("Bottle").ReportNoise();
        Assert.Equal(AITargetType.None, h.Machine.AudioThreat.type);
    }

    [Fact]
    public void F5_shows_the_enemys_mind_and_a_scripted_run_records_the_switch()
    {
        using var h = new HuntLevel();
        var view = World.FindObjectOfType<AIDebugView>()!;
        h.Host.Input.SetKey(Key.F5, true);
        h.Frames(1);
        h.Host.Input.SetKey(Key.F5, false);
        h.Frames(1);
        Assert.True(view.Visible);
        // The trace keeps the message's text parameter, so the switch to "on" can be found among
        // the recorded messages.
        Assert.Contains(h.Sent, m => m.Id == AIDebugView.MESSAGE && m.Param == "on");
        Assert.StartsWith("Zombie: Idle", view.PanelText);
        Assert.Contains(view.PanelText, Screen(h));
    }
}
