namespace DuskHouse.Engine;

/// <summary>
/// Writes the preference file off the main thread: the bytes go to a file beside it, are flushed to disk and
/// renamed over it, so a crash or a kill never leaves half a file. One write is in flight at a time; the caller
/// keeps the bytes untouched until it has seen the write finish.
/// </summary>
public sealed class PreferenceFileWriter : IThreadPoolWorkItem
{
    readonly ManualResetEventSlim idle = new(initialState: true);
    ReadOnlyMemory<byte> pending;
    volatile bool busy;
    volatile bool finished;
    string? error;

    public PreferenceFileWriter(string filePath)
    {
        FilePath = filePath;
        TempPath = filePath + ".tmp";
    }

    public string FilePath { get; }

    /// <summary>The side file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    public bool IsBusy => busy;

    /// <summary>Starts writing <paramref name="bytes"/> on a pool thread; false while a write is still running.</summary>
    public bool Begin(ReadOnlyMemory<byte> bytes)
    {
        if (busy)
            return false;
        busy = true;
        finished = false;
        idle.Reset();
        pending = bytes;
        // a preallocated work item: queuing it allocates nothing on the calling frame
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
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

    void IThreadPoolWorkItem.Execute()
    {
        // every failure is caught: an exception escaping a pool thread would end the game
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
