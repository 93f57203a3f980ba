namespace DuskHouse.Engine;

/// <summary>
/// Writes the preference file off the main thread: the bytes go to a file beside it, are flushed to disk and
/// renamed over it, so a crash or a kill never leaves half a file. One write is in flight at a time; the caller
/// keeps the bytes untouched until it has seen the write finish. The writing thread is the writer's own, made
/// with it: the runtime's pool retires idle threads, and starting one again for a save allocated on the frame.
/// </summary>
public sealed class PreferenceFileWriter : IDisposable
{
    readonly ManualResetEventSlim idle = new(initialState: true);
    readonly AutoResetEvent wake = new(initialState: false);
    readonly Thread thread;
    volatile bool stopping;
    ReadOnlyMemory<byte> pending;
    volatile bool busy;
    volatile bool finished;
    string? error;

    public PreferenceFileWriter(string filePath)
    {
        FilePath = filePath;
        TempPath = filePath + ".tmp";
        thread = new Thread(Run) { IsBackground = true, Name = "preference writer" };
        thread.Start();
    }

    public string FilePath { get; }

    /// <summary>The side file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    public bool IsBusy => busy;

    /// <summary>Starts writing <paramref name="bytes"/> on the writer's thread; false while a write is still running or once disposed.</summary>
    public bool Begin(ReadOnlyMemory<byte> bytes)
    {
        if (busy || stopping)
            return false;
        busy = true;
        finished = false;
        idle.Reset();
        pending = bytes;
        wake.Set();
        return true;
    }

    /// <summary>Writes on the calling thread, after any write in flight; returns the problem, or null.</summary>
    public string? WriteNow(ReadOnlyMemory<byte> bytes)
    {
        Wait();
        return Write(bytes.Span);
    }

    /// <summary>Blocks until no write is in flight.</summary>
    public void Wait() => idle.Wait();

    /// <summary>True once for each background write that has finished since the last call, with its problem if any.</summary>
    public bool Collect(out string? problem)
    {
        problem = null;
        if (!finished || busy)
            return false;
        finished = false;
        problem = error;
        error = null;
        return true;
    }

    /// <summary>Lets the writer's thread end once a write in flight is done.</summary>
    public void Dispose()
    {
        if (stopping)
            return;
        stopping = true;
        wake.Set();
        thread.Join();
    }

    void Run()
    {
        while (true)
        {
            wake.WaitOne();
            if (busy)
                Execute();
            if (stopping)
                return;
        }
    }

    void Execute()
    {
        // every failure is caught: an exception escaping the writer's thread would end the game
        try
        {
            error = Write(pending.Span);
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        finally
        {
            pending = default;
            finished = true;
            busy = false;
            idle.Set();
        }
    }

    string? Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
