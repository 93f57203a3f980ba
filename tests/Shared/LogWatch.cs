using DuskHouse.Engine;

namespace DuskHouse.Tests;

/// <summary>
/// What the engine log said on the test's own thread while a test host lived. An error nobody declared with
/// <see cref="ExpectError"/> fails the test when the host is disposed, so a hook that throws cannot pass unseen.
/// </summary>
public sealed class LogWatch : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<string> expected = new();
    readonly Action<LogLevel, string> onLog;

    public LogWatch()
    {
        onLog = (level, text) =>
        {
            if (Environment.CurrentManagedThreadId == thread)
                lock (Logged)
                    Logged.Add((level, text));
        };
        EngineLog.Written += onLog;
    }

    public List<(LogLevel Level, string Text)> Logged { get; } = new();

    /// <summary>Warnings and errors, in the order they came.</summary>
    public IEnumerable<string> Problems
    {
        get
        {
            lock (Logged)
                return Logged.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        }
    }

    /// <summary>Declares that errors containing <paramref name="fragment"/> are what the test provokes.</summary>
    public void ExpectError(string fragment) => expected.Add(fragment);

    /// <summary>The errors no <see cref="ExpectError"/> covers.</summary>
    public List<string> UnexpectedErrors()
    {
        lock (Logged)
            return Logged.Where(l => l.Level == LogLevel.Error && !expected.Any(f => l.Text.Contains(f, StringComparison.Ordinal)))
                .Select(l => l.Text).ToList();
    }

    /// <summary>Stops listening and fails when an unexpected error was logged.</summary>
    public void Dispose()
    {
        EngineLog.Written -= onLog;
        var unexpected = UnexpectedErrors();
        if (unexpected.Count > 0)
            throw new UnexpectedLogErrorException(unexpected);
    }
}

/// <summary>A test host saw errors in the log that its test did not declare.</summary>
public sealed class UnexpectedLogErrorException(List<string> errors)
    : Exception($"{errors.Count} unexpected error(s) in the log (declare provoked ones with ExpectError):\n" + string.Join("\n", errors));
