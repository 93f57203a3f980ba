/*
 * Gives a test an engine host over its own temporary content folder and steps it by fixed frames
 * of 0.02 s, so timing does not depend on the machine. Dispose has to run to shut the host down
 * and remove the folder.
 */
using DuskHouse.Engine;

namespace DuskHouse.Game.Tests;

/// <summary>A headless host bound to the test's thread, with a temporary content folder.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost()
    {
        // A new GUID per host keeps tests from sharing files.
        ContentDirectory = Path.Combine(Path.GetTempPath(), "duskhouse-gametests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentDirectory, "Scenes"));
        // Both assemblies are registered before the host exists, so content can name component
        // types from either.
        ContentTypes.AddAssembly(typeof(global::Game.Messages).Assembly);
        ContentTypes.AddAssembly(typeof(GameTestHost).Assembly);
        Host = new EngineHost(new EngineOptions { ContentDirectory = ContentDirectory, FrameStep = 0.02f });
    }

    public EngineHost Host { get; }
    public string ContentDirectory { get; }

    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(ContentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Frames(int count) => Host.StepFrames(count, 0.02f);

    public void Seconds(float seconds) => Host.StepSeconds(seconds, 0.02f);

    public void Dispose()
    {
        global::Game.Messages.Deinitialize();
        Host.Dispose();
        // A file still in use must not fail a finished test, so an IOException only leaves the
        // folder behind.
        try { Directory.Delete(ContentDirectory, recursive: true); } catch (IOException) { }
    }
}
