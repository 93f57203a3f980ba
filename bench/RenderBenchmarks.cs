using BenchmarkDotNet.Attributes;
using DuskHouse.Engine;
using DuskHouse.Engine.Raylib;
using Game;

namespace DuskHouse.Bench;

/// <summary>
/// One drawn and shown frame of each shipped scene at 1280x720 and the default render scale, against an empty
/// frame (clear and show) in the same process: the Ratio column is the scene's cost over the machine's cost of
/// presenting at all. Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project
/// bench -- --filter '*RenderBenchmarks*'</c>.
/// </summary>
[IterationTime(250)]
public class RenderBenchmarks
{
    EngineHost host = null!;
    DesktopWindow window = null!;

    [Params("StartScreen", "House", "Example", "Atmosphere", "Characters", "Widgets")]
    public string Scene = "House";

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineOptions { Seed = 5 });
        window = new DesktopWindow(new WindowOptions { Width = 1280, Height = 720, VSync = false, TargetFps = 0 });
        host.Platform = window;
        GameContent.Register(host);
        host.Scenes.LoadSceneNow(Scene);
        // past the loads, first uploads and the opening fades
        for (int i = 0; i < 120; i++)
            host.Frame(1f / 60f, window);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => window.PresentEmpty();

    [Benchmark]
    public void SceneFrame() => host.Frame(1f / 60f, window);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        window.Dispose();
    }
}
