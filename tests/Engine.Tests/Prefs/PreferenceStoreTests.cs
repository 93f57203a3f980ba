using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Prefs;

public class PreferenceStoreTests
{
    static string TempFile() => Path.Combine(Path.GetTempPath(), "duskhouse-prefs", Guid.NewGuid().ToString("N"), "preferences.json");

    [Fact]
    public void Values_survive_a_save_and_reload_and_types_replace_each_other()
    {
        var path = TempFile();
        var store = new PreferenceStore(path);
        store.SetInt("Attempts", 3);
        store.SetFloat("MusicVolume", 0.25f);
        store.SetString("RateUs", "later");
        store.SetInt("Mixed", 1);
        store.SetString("Mixed", "now text");
        store.DeleteKey("RateUs");
        store.Save();

        var again = new PreferenceStore(path);
        Assert.Equal(3, again.GetInt("Attempts"));
        Assert.Equal(0.25f, again.GetFloat("MusicVolume"));
        Assert.False(again.HasKey("RateUs"));
        Assert.Equal("now text", again.GetString("Mixed"));
        Assert.Equal(0, again.GetInt("Mixed"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"Attempts\": \"three\"}}")]
    public void A_corrupt_file_is_moved_aside_logged_and_replaced_by_defaults(string content)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var errors = new List<string>();
        void Collect(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        EngineLog.Written += Collect;
        try
        {
            var store = new PreferenceStore(path);
            Assert.Equal(0, store.GetInt("Attempts"));
            Assert.NotNull(store.MovedAsidePath);
            Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!)); // nothing the player had is lost
            Assert.Contains(errors, e => e.Contains(path));
            store.SetInt("Attempts", 1);
            store.Save();
            Assert.Equal(1, new PreferenceStore(path).GetInt("Attempts"));
        }
        finally
        {
            EngineLog.Written -= Collect;
        }
    }

    [Fact]
    public void A_save_that_dies_half_way_leaves_the_previous_file_whole()
    {
        var path = TempFile();
        var store = new PreferenceStore(path);
        store.SetInt("Attempts", 2);
        store.Save();
        // a crash while writing leaves only the side file behind
        File.WriteAllText(path + ".tmp", "{\"int\": {\"Att");
        Assert.Equal(2, new PreferenceStore(path).GetInt("Attempts"));
    }

    [Fact]
    public void Changes_are_saved_shortly_after_they_are_made()
    {
        var path = TempFile();
        using var t = new TestHost();
        var store = new PreferenceStore(path);
        t.Host.UsePreferences(store);
        store.SetInt("Attempts", 4);
        t.Frames(1);
        Assert.True(store.IsDirty);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (store.IsDirty && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            t.Frames(1);
        }
        Assert.Equal(4, new PreferenceStore(path).GetInt("Attempts"));
    }
}
