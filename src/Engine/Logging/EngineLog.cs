namespace DuskHouse.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: information, warnings and errors to the console and to a log file in the per-user data folder.
/// Messages name the context object when one is given.
/// </summary>
public static class EngineLog
{
    static readonly object gate = new();
    static TextWriter? file;
    static bool echoInfo = true;

    /// <summary>Raised for every message (tests collect them; the console window shows them).</summary>
    public static event Action<LogLevel, string>? Written;

    public static string? FilePath { get; private set; }

    /// <summary>Opens the log file (replacing the last run's) in <paramref name="directory"/>.</summary>
    public static void OpenFile(string directory)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(directory);
                FilePath = Path.Combine(directory, "duskhouse.log");
                file?.Dispose();
                file = new StreamWriter(FilePath, append: false) { AutoFlush = true };
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"warning: cannot open the log file in {directory}: {e.Message}");
                file = null;
            }
            catch (UnauthorizedAccessException e)
            {
                Console.Error.WriteLine($"warning: cannot open the log file in {directory}: {e.Message}");
                file = null;
            }
        }
    }

    /// <summary>Whether information lines reach the console too (the file always gets them).</summary>
    public static bool EchoInfo
    {
        get => echoInfo;
        set => echoInfo = value;
    }

    public static void Close()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void Info(object? message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(object? message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(object? message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>
    /// The line <see cref="Write"/> makes of a message and its context; a line that may be written in play is
    /// made with this at load and written without a context, so writing it builds no text.
    /// </summary>
    public static string Line(object? message, object? context)
    {
        var text = message?.ToString() ?? "null";
        return context != null ? $"{text} [{ContextName(context)}]" : text;
    }

    public static void Write(LogLevel level, object? message, object? context)
    {
        var text = Line(message, context);
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        lock (gate)
        {
            if (level != LogLevel.Info)
                Console.Error.WriteLine(prefix + text);
            else if (echoInfo)
                Console.Error.WriteLine(text);
            if (file != null)
                WriteToFile(level, text);
        }
        Written?.Invoke(level, text);
    }

    // a full disk or a removed folder must not turn a log line into a crash: the file stops, the console goes on
    static void WriteToFile(LogLevel level, string text)
    {
        try
        {
            file!.WriteLine(FileLine(level, text));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Console.Error.WriteLine($"warning: the log file {FilePath} can no longer be written ({e.Message}); logging to the console only");
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
        }
    }

    // the line is put together in a kept buffer (under the gate), so a log line in play allocates nothing
    static char[] lineBuffer = new char[256];

    static ReadOnlySpan<char> FileLine(LogLevel level, string text)
    {
        var levelName = level switch
        {
            LogLevel.Warning => "Warning",
            LogLevel.Error => "Error  ",
            _ => "Info   ",
        };
        int needed = 13 + levelName.Length + 1 + text.Length;
        if (lineBuffer.Length < needed)
            lineBuffer = new char[Math.Max(needed, lineBuffer.Length * 2)];
        var line = lineBuffer.AsSpan();
        DateTime.Now.TryFormat(line, out int n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        line[n++] = ' ';
        levelName.CopyTo(line[n..]);
        n += levelName.Length;
        line[n++] = ' ';
        text.CopyTo(line[n..]);
        return line[..(n + text.Length)];
    }

    static string ContextName(object context) => context switch
    {
        SceneObject o => o.Name,
        Component c => c.Name,
        _ => context.ToString() ?? "",
    };
}
