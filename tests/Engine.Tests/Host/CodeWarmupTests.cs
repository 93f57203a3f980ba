using DuskHouse.Engine;
using Xunit;

namespace DuskHouse.Engine.Tests;

public class CodeWarmupTests
{
    [Fact]
    public void Preparing_code_runs_none_of_it_and_leaves_the_random_stream_alone()
    {
        using var test = new TestHost(seed: 7);
        var expected = new GameRandom(7);

        int methods = CodeWarmup.PrepareLevelCode(typeof(CodeWarmupTests).Assembly);

        Assert.True(methods > 0);
        // a type initializer run early could change what a level does (a table read, a random draw)
        Assert.False(WarmupRecord.ProbeInitialized);
        Assert.False(WarmupRecord.ProbeCalled);
        for (int i = 0; i < 8; i++)
            Assert.Equal(expected.Value, test.Host.Random.Value);
        Assert.Equal(0, CodeWarmup.PrepareLevelCode(typeof(CodeWarmupTests).Assembly));
    }
}

/// <summary>What of <see cref="WarmupProbe"/> ran, kept apart so reading it does not start the probe's type.</summary>
static class WarmupRecord
{
    public static bool ProbeInitialized;
    public static bool ProbeCalled;
}

static class WarmupProbe
{
    static WarmupProbe()
    {
        WarmupRecord.ProbeInitialized = true;
        EngineHost.Current?.Random.Range(0, 100);
    }

    public static void Touch()
    {
        WarmupRecord.ProbeCalled = true;
        EngineHost.Current?.Random.Range(0, 100);
    }
}
