using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests;

/// <summary>A headless host bound to the test's thread, with content from a temporary folder when asked.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string? contentDirectory = null, int seed = 1)
    {
        ContentDirectory = contentDirectory ?? Path.Combine(Path.GetTempPath(), "duskhouse-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentDirectory, "Scenes"));
        ContentTypes.AddAssembly(typeof(TestHost).Assembly);
        Host = new EngineHost(new EngineOptions { ContentDirectory = ContentDirectory, Seed = seed, FrameStep = 0.02f });
    }

    public EngineHost Host { get; }
    public string ContentDirectory { get; }

    /// <summary>Writes a content file (path relative to the content folder).</summary>
    public string Write(string relativePath, string text)
    {
        var full = Path.Combine(ContentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Frames(int count, float dt = 0.02f) => Host.StepFrames(count, dt);

    public void Seconds(float seconds, float dt = 0.02f) => Host.StepSeconds(seconds, dt);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> condition, string what, int maxFrames = 600, float dt = 0.02f) => Host.StepUntil(condition, maxFrames, what, dt);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(ContentDirectory, recursive: true); } catch (IOException) { }
    }
}
