using DuskHouse.Engine;
using DuskHouse.Tests;

namespace DuskHouse.Engine.Tests;

/// <summary>
/// A headless host bound to the test's thread, with content from a temporary folder when asked. An error in the
/// log that the test did not declare with <see cref="ExpectError"/> fails the test at dispose.
/// </summary>
public sealed class TestHost : IDisposable
{
    readonly LogWatch log = new();

    public TestHost(string? contentDirectory = null, int seed = 1)
    {
        ContentDirectory = contentDirectory ?? Path.Combine(Path.GetTempPath(), "duskhouse-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentDirectory, "Scenes"));
        ContentTypes.AddAssembly(typeof(TestHost).Assembly);
        Host = new EngineHost(new EngineOptions { ContentDirectory = ContentDirectory, Seed = seed, FrameStep = 0.02f });
    }

    public EngineHost Host { get; }
    public string ContentDirectory { get; }

    /// <summary>The log lines this thread wrote while the host lived.</summary>
    public List<(LogLevel Level, string Text)> Logged => log.Logged;
    public IEnumerable<string> Problems => log.Problems;

    /// <summary>Declares that errors containing <paramref name="fragment"/> are provoked by the test.</summary>
    public void ExpectError(string fragment) => log.ExpectError(fragment);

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
        try
        {
            Host.Dispose();
            try { Directory.Delete(ContentDirectory, recursive: true); } catch (IOException) { }
        }
        finally
        {
            log.Dispose();
        }
    }
}
