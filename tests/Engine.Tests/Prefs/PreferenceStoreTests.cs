/*
 * Checks that PreferenceStore keeps typed values across a save and reload, sets damaged files
 * aside instead of losing them, and saves by itself a second after a change. Most tests write
 * through one store and read back through a second one opened on the same path, which shows what
 * really reached the disk. Tests of the delayed save hand the store to a TestHost, whose frames
 * drive it, and call Flush before looking at the result.
 */
using DuskHouse.Engine;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Prefs;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// others that carry the same name.
/// </summary>
[Collection(AllocationCollection.Name)]
public class PreferenceStoreTests
{
    /// <summary>
    /// Names a fresh folder on each call but creates nothing, so a store saving there has to make
    /// the folder itself. Side files and files moved aside stay apart from those of other tests.
    /// </summary>
    static string TempFile() => Path.Combine(Path.GetTempPath(), "duskhouse-prefs", Guid.NewGuid().ToString("N"), "preferences.json");

    static string WriteFile(string content)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    // the one place a test hands a store to its host
    static void Use(EngineHost host, PreferenceStore store)
    {
        host.Preferences = store;
    }

    /// <summary>
    /// Runs the action and returns the errors logged meanwhile on the calling thread. The log event
    /// is shared, so the thread check keeps out errors from tests running elsewhere.
    /// </summary>
    static List<string> CollectErrors(Action action)
    {
        var errors = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Collect(LogLevel level, string text)
        {
            if (level == LogLevel.Error && Environment.CurrentManagedThreadId == thread)
                errors.Add(text);
        }
        EngineLog.Written += Collect;
        try
        {
            action();
        }
        finally
        {
            // Unsubscribes even when the action throws; otherwise the shared event would go on
            // feeding this list.
            EngineLog.Written -= Collect;
        }
        return errors;
    }

    [Fact]
    public void Values_survive_a_save_and_reload_and_types_replace_each_other()
    {
        var path = TempFile();
        var store = new PreferenceStore(path);
        store.SetInt("Attempts", 3);
        store.SetFloat("MusicVolume", 0.25f);
        store.SetFloat("Huge", float.MaxValue);
        store.SetString("RateUs", "later");
        store.SetString("Name", "Zoë \"quoted\"");
        store.SetInt("Mixed", 1);
        // A key holds one type at a time: the text replaces the 1, so after the reload
        // GetInt("Mixed") gives its default 0.
        store.SetString("Mixed", "now text");
        store.DeleteKey("RateUs");
        store.Save();

        var again = new PreferenceStore(path);
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(3, again.GetInt("Attempts"));
        Assert.Equal(0.25f, again.GetFloat("MusicVolume"));
        Assert.Equal(float.MaxValue, again.GetFloat("Huge"));
        Assert.Equal("Zoë \"quoted\"", again.GetString("Name"));
        Assert.False(again.HasKey("RateUs"));
        Assert.Equal("now text", again.GetString("Mixed"));
        Assert.Equal(0, again.GetInt("Mixed"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        // The side file used while writing must be gone once the save is complete.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Pairs a label for the failure message with the file's content. Several are valid JSON of the
    /// wrong shape or range: 2147483648 is one above int.MaxValue, and 1e39 exceeds float.MaxValue,
    /// about 3.4e38. In the last, the padding alone has MaxFileBytes characters, so the text around
    /// it takes the file over the limit.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "not JSON", "{ not json" },
        { "an array", "[1, 2, 3]" },
        { "an empty file", "" },
        { "a word for an int", "{\"int\": {\"Attempts\": \"three\"}}" },
        { "an int beyond int", "{\"int\": {\"Attempts\": 2147483648}}" },
        { "a fraction for an int", "{\"int\": {\"Attempts\": 1.5}}" },
        { "a float beyond float", "{\"float\": {\"MusicVolume\": 1e39}}" },
        { "NaN", "{\"float\": {\"MusicVolume\": NaN}}" },
        { "a number for a string", "{\"string\": {\"RateUs\": 3}}" },
        { "a section that is no object", "{\"int\": 5}" },
        { "a duplicate key", "{\"int\": {\"Attempts\": 1, \"Attempts\": 2}}" },
        { "a duplicate section", "{\"int\": {\"Attempts\": 1}, \"int\": {}}" },
        { "one key in two sections", "{\"int\": {\"Volume\": 1}, \"float\": {\"Volume\": 0.5}}" },
        { "a file far too large", "{\"string\": {\"Pad\": \"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_logged_and_replaced_by_defaults(string what, string content)
    {
        var path = WriteFile(content);
        PreferenceStore? store = null;
        var errors = CollectErrors(() => store = new PreferenceStore(path));

        // Defaults are expected even where part of the file could be read, as with the duplicate
        // section whose first copy holds Attempts 1: a file is taken whole or not at all.
        Assert.Equal(0, store!.GetInt("Attempts"));
        Assert.Equal(0f, store.GetFloat("MusicVolume"));
        Assert.True(store.MovedAsidePath != null, what);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!)); // nothing the player had is lost
        Assert.Contains(errors, e => e.Contains(path) && e.Contains(store.MovedAsidePath!));
        // Once the bad file is out of the way, the same path must work again for saving and
        // loading.
        store.SetInt("Attempts", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(path).GetInt("Attempts"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_and_unknown_sections_reads()
    {
        // An unknown section is skipped whatever its shape, and a null value counts as a missing
        // key, so neither makes the file unreadable.
        var path = WriteFile("\uFEFF{\"int\": {\"Attempts\": 4}, \"later\": [1], \"float\": {\"Volume\": null}}");
        var store = new PreferenceStore(path);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(4, store.GetInt("Attempts"));
        Assert.False(store.HasKey("Volume"));
    }

    [Fact]
    public void Corrupt_files_moved_aside_in_the_same_second_keep_names_of_their_own()
    {
        var path = WriteFile("{ first");
        var first = new PreferenceStore(path).MovedAsidePath;
        // The store has moved the earlier file away, so this puts a new bad one at the same path,
        // quickly enough that a name built from the time alone could repeat.
        File.WriteAllText(path, "{ second");
        var second = new PreferenceStore(path).MovedAsidePath;
        File.WriteAllText(path, "{ third");
        var third = new PreferenceStore(path).MovedAsidePath;

        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.Equal("{ first", File.ReadAllText(first!));
        Assert.Equal("{ second", File.ReadAllText(second!));
        Assert.Equal("{ third", File.ReadAllText(third!));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_and_the_file_stays_saveable(float value)
    {
        var path = TempFile();
        var store = new PreferenceStore(path);
        store.SetFloat("MusicVolume", 0.75f);
        // The refusal is silent: the earlier 0.75 stays, and the new key below is not created.
        // JSON has no way to write NaN or infinity, so a stored one would endanger the whole save.
        store.SetFloat("MusicVolume", value);
        store.SetFloat("Fresh", value);

        Assert.Equal(0.75f, store.GetFloat("MusicVolume"));
        Assert.False(store.HasKey("Fresh"));
        var errors = CollectErrors(store.Save);
        Assert.Empty(errors);
        Assert.Equal(0.75f, new PreferenceStore(path).GetFloat("MusicVolume"));
    }

    [Fact]
    public void A_save_killed_half_way_leaves_the_previous_file_whole_and_its_side_file_is_removed_at_the_next_start()
    {
        var path = TempFile();
        var store = new PreferenceStore(path);
        store.SetInt("Attempts", 2);
        store.Save();
        // a kill while writing leaves only the side file behind
        File.WriteAllText(path + ".tmp", "{\"int\": {\"Att");

        // Opening the store is what clears the leftover side file; the real file is read as usual,
        // since the broken write never touched it.
        var next = new PreferenceStore(path);
        Assert.Equal(2, next.GetInt("Attempts"));
        Assert.Null(next.MovedAsidePath);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Changes_are_saved_one_second_of_unscaled_time_later_even_while_the_game_is_paused()
    {
        var path = TempFile();
        using var t = new TestHost();
        var store = new PreferenceStore(path);
        Use(t.Host, store);
        t.Host.Time.TimeScale = 0f;
        store.SetInt("Attempts", 4);

        t.Frames(49); // 0.98 s under a fixed step, however long the machine takes
        // Flush does not bring a save forward: before the second is up, the store stays dirty and
        // no file appears.
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(path));

        // Makes 51 frames, or 1.02 s, just past the delay. The time scale is still 0, so only
        // unscaled time can have started the save.
        t.Frames(2);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(4, new PreferenceStore(path).GetInt("Attempts"));
    }

    [Fact]
    public void A_save_that_fails_is_logged_kept_and_written_at_quit_once_it_can_be()
    {
        var dir = Path.Combine(Path.GetTempPath(), "duskhouse-prefs", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "blocked");
        // A file sits where the store needs a folder, so the folder cannot be created and the save
        // must fail.
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "preferences.json");
        using var t = new TestHost();
        t.ExpectError("cannot save preferences to");
        var store = new PreferenceStore(path);
        Use(t.Host, store);
        store.SetInt("Attempts", 6);

        var errors = CollectErrors(() =>
        {
            // Sixty frames are 1.2 s, past the delay. The flush and the extra frame are inside the
            // collector too, so the error is caught whichever of them reports it.
            t.Frames(60);
            store.Flush();
            t.Frames(1);
        });
        // Just one error may name the path: a failed save must not be logged again frame after
        // frame.
        Assert.Single(errors, e => e.Contains(path));
        Assert.True(store.IsDirty); // still to be saved

        File.Delete(blocker);
        // With the blocker gone, a direct Save writes the value kept from the failed attempt.
        store.Save();
        Assert.Equal(6, new PreferenceStore(path).GetInt("Attempts"));
    }

    [Fact]
    public void The_frame_that_starts_a_save_allocates_nothing_even_the_first_time()
    {
        var path = TempFile();
        using var t = new TestHost();
        var store = new PreferenceStore(path);
        Use(t.Host, store);
        store.SetInt("Attempts", 9);
        store.SetFloat("MusicVolume", 0.3f);
        store.SetString("RateUs", "later");
        // Stops at 0.98 s, so the three measured frames cross the one-second mark and contain the
        // start of the save. No earlier save warms anything up.
        t.Frames(49);

        // Counts this thread's allocations only, so work done on another thread is not included;
        // the flush comes after the second reading for the same reason.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        store.Flush();
        // Shows that a save really took place; without it, zero bytes could simply mean that
        // nothing was started.
        Assert.False(store.IsDirty);
        Assert.Equal(0, allocated);
        Assert.Equal("later", new PreferenceStore(path).GetString("RateUs"));
    }
}
