using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuskHouse.Engine;
using Game;
using Game.GUI;
using Game.Localization;

namespace DuskHouse.Game.Tests.Content;

/// <summary>
/// Mutates the shipped content files the way a slip of the keyboard or a broken tool would (numbers made huge,
/// negative or not numbers at all, lines lost or doubled, stray brackets and control characters, misspelt names,
/// cut files), loads the scene each mutation reaches and plays a few frames. A content error with its place is
/// the expected outcome; any other exception, a load that never ends or a loading screen that stays up fails.
/// </summary>
public class ContentFuzzTests
{
    const int Seed = 20261224;
    const int Cases = 400;
    const int FramesPerLoad = 20;

    static readonly string[] NumberSwaps =
        ["NaN", ".nan", "Infinity", "-Infinity", ".inf", "1e30", "-1e30", "1e39", "1e6", "100000", "5000", "0", "-1", "-0.001", "99", "2147483648", "\"\"", "x", "[]", "{}", "~"];

    static readonly string[] Inserts = ["{", "}", "[", "]", ":", ",", "#", "&a", "*a", "!", "|", ">", "'", "\"", "\r", "\t", "- ", "\0", "\u00e9", "%"];

    static readonly Regex Number = new(@"(?<![\w#.])-?\d+(\.\d+)?(e-?\d+)?(?![\w.])", RegexOptions.Compiled);
    static readonly Regex Word = new(@"\b[A-Za-z][A-Za-z]{3,}\b", RegexOptions.Compiled);

    [Fact]
    public void Mutated_shipped_content_loads_or_fails_with_its_place_and_never_crashes_hangs_or_sticks()
    {
        var shipped = TestHost.FindGameContent();
        var work = Path.Combine(Path.GetTempPath(), "duskhouse-fuzz", Guid.NewGuid().ToString("N"));
        try
        {
            CopyContent(shipped, work);
            var files = Directory.GetFiles(work, "*.yaml", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(work, f).Replace('\\', '/'))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToArray();
            var levelFiles = files.Where(f => f.StartsWith("Scenes/", StringComparison.Ordinal) || f.StartsWith("Prefabs/", StringComparison.Ordinal) && !f.Contains("/UI/", StringComparison.Ordinal)).ToArray();
            var users = SceneUsers(work, files);
            var random = new Random(Seed);
            var failures = new List<string>();
            int refused = 0;
            for (int i = 0; i < Cases; i++)
            {
                // scenes and prefabs hold most of what a designer writes: half of the cases mutate one of them
                var pool = random.Next(2) == 0 ? levelFiles : files;
                var file = pool[random.Next(pool.Length)];
                var original = File.ReadAllText(Path.Combine(work, file));
                var (mutated, what) = Mutate(original, random);
                var scene = users.TryGetValue(file, out var list) && list.Count > 0 ? list[random.Next(list.Count)] : "House";
                bool viaMenu = scene == "House" && random.Next(4) == 0;
                var label = $"case {i}: {file} ({what}), {(viaMenu ? "menu into " : "")}{scene}";
                File.WriteAllText(Path.Combine(work, file), mutated);
                try
                {
                    var failure = RunGuarded(() => Play(work, file, scene, viaMenu));
                    if (failure == Refused)
                        refused++;
                    else if (failure != null)
                        failures.Add($"{label}: {failure}");
                }
                finally
                {
                    File.WriteAllText(Path.Combine(work, file), original);
                }
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
            // the mutations must reach both sides: files that still load and play, and files refused at load
            Assert.InRange(refused, Cases / 10, Cases - Cases / 10);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs a case on a thread of its own, each with its own host; a case that has not ended after a generous
    /// while is a hang (the fuzz test's only clock: it guards, it measures nothing).
    /// </summary>
    static string? RunGuarded(Func<string?> play)
    {
        string? result = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = play();
            }
            catch (Exception e)
            {
                result = $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
            }
        }, 64 * 1024 * 1024);
        thread.Start();
        return thread.Join(TimeSpan.FromSeconds(60)) ? result : "did not finish: a hang";
    }

    static string? Play(string content, string file, string scene, bool viaMenu)
    {
        EngineHost? host = null;
        var log = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // the log is shared by every test running at the time: keep this case's lines only
        Action<LogLevel, string> onLog = (level, text) =>
        {
            if (level != LogLevel.Info && Environment.CurrentManagedThreadId == thread)
                log.Add(text);
        };
        EngineLog.Written += onLog;
        try
        {
            try
            {
                ContentTypes.AddAssembly(typeof(Messages).Assembly);
                host = new EngineHost(new EngineOptions { ContentDirectory = content, Seed = 5, FrameStep = 0.02f });
                host.UsePreferences(new PreferenceStore(Path.Combine(content, "preferences.json")));
                GameContent.Register(host);
                LocalizationManager.Instance.Load("en");
                if (file.StartsWith("Project/", StringComparison.Ordinal))
                    _ = ProjectSettings.Load(host.Content);
                if (viaMenu)
                    return ThroughTheMenu(host, scene, log);
                host.Scenes.LoadSceneNow(scene);
            }
            catch (ContentException e)
            {
                return Located(e, file) ?? Refused;
            }
            try
            {
                host.StepFrames(FramesPerLoad, 0.02f);
            }
            catch (ContentException e)
            {
                // a file read at the first frame (the input map) stops the run with its place, as at start-up
                return Located(e, file) ?? Refused;
            }
            return Contained(log);
        }
        finally
        {
            EngineLog.Written -= onLog;
            Messages.Deinitialize();
            host?.Dispose();
        }
    }

    /// <summary>Plays from the start screen into the level; the loading screen must clear either way.</summary>
    static string? ThroughTheMenu(EngineHost host, string level, List<string> log)
    {
        host.Options.Headless = false;
        host.Scenes.LoadSceneNow("StartScreen");
        host.StepFrames(2, 0.02f);
        var menu = World.FindObjectOfType<StartScreen>() ?? throw new InvalidOperationException("the start screen has no StartScreen");
        menu.StartGame(level);
        for (int i = 0; i < 1500; i++)
        {
            host.StepFrames(1, 0.02f);
            if (Nox_LoadingScreen.instance is not { IsLoading: true })
                return Contained(log);
        }
        return $"the loading screen is still up after 30 s in {host.Scenes.ActiveScene.Name}; log: {string.Join(" | ", log.Take(3))}";
    }

    static readonly Regex Thrown = new(@"\b(System\.)?[A-Za-z.]*Exception\b", RegexOptions.Compiled);

    /// <summary>An exception the engine caught in a hook and logged (disabling the behaviour) is a crash all the same.</summary>
    static string? Contained(List<string> log)
    {
        foreach (var line in log)
            if (Thrown.IsMatch(line) && !line.Contains("ContentException", StringComparison.Ordinal))
                return "a hook threw: " + line[..Math.Min(line.Length, 1500)];
        return null;
    }

    // the outcome of a case whose mutation was refused with its place
    const string Refused = "refused";

    // a content error must say where: a file of the content folder and a line
    static string? Located(ContentException e, string file) =>
        e.File.Length > 0 && e.Line > 0 || e.Problem.Contains("there is no scene named") ? null : $"an error without its place: {e.Message}";

    static (string text, string what) Mutate(string text, Random random)
    {
        var what = new StringBuilder();
        int count = 1 + random.Next(2);
        for (int m = 0; m < count; m++)
        {
            if (what.Length > 0)
                what.Append(", ");
            switch (random.Next(8))
            {
                case 0:
                case 1:
                {
                    var numbers = Number.Matches(text);
                    if (numbers.Count == 0)
                        goto case 2;
                    var n = numbers[random.Next(numbers.Count)];
                    var swap = NumberSwaps[random.Next(NumberSwaps.Length)];
                    text = text[..n.Index] + swap + text[(n.Index + n.Length)..];
                    what.Append(CultureInfo.InvariantCulture, $"number {n.Value} at {n.Index} -> {Escape(swap)}");
                    break;
                }
                case 2:
                {
                    var lines = text.Split('\n').ToList();
                    int at = random.Next(lines.Count);
                    lines.RemoveAt(at);
                    text = string.Join('\n', lines);
                    what.Append(CultureInfo.InvariantCulture, $"line {at + 1} removed");
                    break;
                }
                case 3:
                {
                    var lines = text.Split('\n').ToList();
                    int at = random.Next(lines.Count);
                    lines.Insert(at, lines[at]);
                    text = string.Join('\n', lines);
                    what.Append(CultureInfo.InvariantCulture, $"line {at + 1} doubled");
                    break;
                }
                case 4:
                {
                    int at = random.Next(text.Length + 1);
                    var insert = Inserts[random.Next(Inserts.Length)];
                    text = text[..at] + insert + text[at..];
                    what.Append(CultureInfo.InvariantCulture, $"{Escape(insert)} inserted at {at}");
                    break;
                }
                case 5:
                {
                    var words = Word.Matches(text);
                    if (words.Count == 0)
                        goto case 4;
                    var w = words[random.Next(words.Count)];
                    int drop = random.Next(w.Length);
                    text = text[..w.Index] + w.Value.Remove(drop, 1) + text[(w.Index + w.Length)..];
                    what.Append(CultureInfo.InvariantCulture, $"'{w.Value}' misspelt at {w.Index}");
                    break;
                }
                case 6:
                {
                    int at = random.Next(text.Length + 1);
                    text = text[..at];
                    what.Append(CultureInfo.InvariantCulture, $"cut at {at}");
                    break;
                }
                default:
                {
                    var lines = text.Split('\n');
                    int a = random.Next(lines.Length), b = random.Next(lines.Length);
                    (lines[a], lines[b]) = (lines[b], lines[a]);
                    text = string.Join('\n', lines);
                    what.Append(CultureInfo.InvariantCulture, $"lines {a + 1} and {b + 1} swapped");
                    break;
                }
            }
        }
        return (text, what.ToString());
    }

    static string Escape(string s) => s.Replace("\r", "\\r").Replace("\t", "\\t").Replace("\0", "\\0");

    /// <summary>For each content file, the scenes that read it: a scene itself, or the scenes naming a prefab or resource path.</summary>
    static Dictionary<string, List<string>> SceneUsers(string content, string[] files)
    {
        var scenes = Directory.GetFiles(Path.Combine(content, "Scenes"), "*.yaml").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        var prefabs = Directory.GetFiles(Path.Combine(content, "Prefabs"), "*.yaml", SearchOption.AllDirectories)
            .ToDictionary(f => "Prefabs/" + Path.GetRelativePath(Path.Combine(content, "Prefabs"), f).Replace('\\', '/')[..^5], File.ReadAllText);
        var result = new Dictionary<string, List<string>>();
        foreach (var file in files)
        {
            if (file.StartsWith("Scenes/", StringComparison.Ordinal))
            {
                result[file] = [Path.GetFileNameWithoutExtension(file)];
                continue;
            }
            var name = file[..^5];
            if (name.StartsWith("Resources/", StringComparison.Ordinal))
                name = name["Resources/".Length..];
            var users = new List<string>();
            foreach (var (scene, text) in scenes)
                if (text.Contains(name, StringComparison.Ordinal) || prefabs.Any(p => text.Contains(p.Key, StringComparison.Ordinal) && p.Value.Contains(name, StringComparison.Ordinal)))
                    users.Add(scene);
            users.Sort(StringComparer.Ordinal);
            result[file] = users;
        }
        return result;
    }

    static void CopyContent(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (rel.StartsWith("Fonts", StringComparison.Ordinal))
                continue;
            var target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
