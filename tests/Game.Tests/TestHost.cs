using DuskHouse.Engine;
using DuskHouse.Tests;

namespace DuskHouse.Game.Tests;

/// <summary>
/// A headless host bound to the test's thread: content from a temporary folder (or the repository's own content,
/// which is never deleted), preferences in a temporary file, and the log lines this thread wrote. An error in the
/// log that the test did not declare with <see cref="ExpectError"/> fails the test at dispose.
/// </summary>
public sealed class TestHost : IDisposable
{
    readonly string scratch;
    readonly bool ownsContent;
    readonly LogWatch log = new();

    public TestHost(string? contentDirectory = null, int seed = 1, Action<EngineOptions>? configure = null)
    {
        scratch = Path.Combine(Path.GetTempPath(), "duskhouse-game-tests", Guid.NewGuid().ToString("N"));
        ownsContent = contentDirectory == null;
        ContentDirectory = contentDirectory ?? Path.Combine(scratch, "content");
        if (ownsContent)
        {
            Directory.CreateDirectory(Path.Combine(ContentDirectory, "Scenes"));
            // a scratch folder holds only what the test writes: the shipped settings and texts are missing on purpose
            log.ExpectError("Settings/GameSettings.yaml is missing");
            log.ExpectError("no texts at content/Resources/Texts/en.txt");
            log.ExpectError("the settings have no difficulty");
        }
        ContentTypes.AddAssembly(typeof(global::Game.Messages).Assembly);
        ContentTypes.AddAssembly(typeof(TestHost).Assembly);
        var options = new EngineOptions { ContentDirectory = ContentDirectory, Seed = seed, FrameStep = 0.02f };
        configure?.Invoke(options);
        Host = new EngineHost(options);
        Host.UsePreferences(new PreferenceStore(Path.Combine(scratch, "preferences.json")));
    }

    /// <summary>
    /// A host on the repository's content folder, found above the test binaries, with the game's generated content
    /// (sprites, sounds, textures) registered as the app does before its first scene.
    /// </summary>
    public static TestHost OnGameContent(Action<EngineOptions>? configure = null)
    {
        // the sound bank is shared by every test of the process: made up front, as the app makes it at start, no
        // test's frame pays for the first use of a clip that another test happened not to ask for first
        SoundsMade.Wait();
        var t = new TestHost(FindGameContent(), configure: configure);
        global::Game.GameContent.Register(t.Host);
        return t;
    }

    static readonly Task SoundsMade = SoundBank.WarmUpInBackground();

    public EngineHost Host { get; }
    public string ContentDirectory { get; }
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

    public static string FindGameContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // a fresh checkout may not have scenes yet; the resources are what these tests read
            if (Directory.Exists(Path.Combine(candidate, "Scenes")) || Directory.Exists(Path.Combine(candidate, "Resources", "Texts")))
                return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder above {AppContext.BaseDirectory}");
    }

    public void Dispose()
    {
        try
        {
            global::Game.Messages.Deinitialize();
            Host.Dispose();
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
        finally
        {
            log.Dispose();
        }
    }
}
