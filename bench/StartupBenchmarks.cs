/*
 * Times the stages of a start one by one: host creation, menu music, textures made or read back,
 * and whole scenes loaded. A stage runs once per process, in three processes, because a second
 * call would find types loaded and static caches filled. The scene benchmarks go through Load,
 * which includes everything from creating the host to disposing it.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DuskHouse.Engine;
using Game;

namespace DuskHouse.Bench;

/// <summary>
/// Start-up broken down by stage, each measured cold in its own process and headless (the window's share, the
/// fonts and first uploads, is what <see cref="RenderBenchmarks"/> and the log's "first frame" lines show).
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class StartupBenchmarks
{
    /// <summary>
    /// The name is fixed and nothing here deletes the folder, so baked textures outlast the run.
    /// </summary>
    static readonly string cache = Path.Combine(Path.GetTempPath(), "duskhouse-bench-cache");

    /// <summary>
    /// Returns the host undisposed, so unlike Load this leaves disposal out of the time.
    /// </summary>
    [Benchmark(Description = "host and the game's registrations")]
    public EngineHost Host()
    {
        var host = new EngineHost(new EngineOptions { Headless = true });
        GameContent.Register(host);
        return host;
    }

    [Benchmark(Description = "menu music synthesized (now beside the start screen)")]
    public AudioClip? MenuMusic() => SoundBank.Synthesize("Sounds/Music/Menu");

    [Benchmark(Description = "every generated texture made")]
    public int TexturesMade()
    {
        int bytes = 0;
        foreach (var name in ProceduralTextures.Names)
            bytes += ProceduralTextures.Create(name)!.Pixels.Length;
        return bytes;
    }

    /// <summary>
    /// Runs for TexturesFromCache alone, untimed. It must bake the same names at the same size as
    /// the benchmark, or the timed calls would generate textures instead of reading them.
    /// </summary>
    [GlobalSetup(Target = nameof(TexturesFromCache))]
    public void FillCache()
    {
        foreach (var name in ProceduralTextures.Names)
            TextureBake.Bake(cache, name, ProceduralTextures.DefaultSize);
    }

    [Benchmark(Description = "every generated texture read from the cache (a second start)")]
    public int TexturesFromCache()
    {
        int bytes = 0;
        foreach (var name in ProceduralTextures.Names)
            bytes += TextureBake.Bake(cache, name, ProceduralTextures.DefaultSize).Length;
        return bytes;
    }

    [Benchmark(Description = "start screen loaded")]
    public void StartScreen() => Load("StartScreen");

    [Benchmark(Description = "House loaded")]
    public void House() => Load("House");

    static void Load(string scene)
    {
        using var host = new EngineHost(new EngineOptions { Headless = true });
        GameContent.Register(host);
        host.Scenes.LoadSceneNow(scene);
        // One frame after loading counts the work a scene puts off until it first runs.
        host.Frame(0.02f);
    }
}
