/*
 * Turns the files of the game's content folder into theory cases, so a broken scene or prefab
 * fails under its own name. Each case gets a fresh host on the real content and the English texts,
 * and passes if no problem was recorded during 60 frames.
 */
using DuskHouse.Engine;
using Game.Localization;

namespace DuskHouse.Game.Tests.Framework;

/// <summary>Every scene and prefab the game ships, loaded headless and run for a second of frames.</summary>
public class ShippedContentTests
{
    static string ContentFolder => TestHost.FindGameContent();

    static TheoryData<string> Names(string folder)
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(ContentFolder, folder);
        foreach (var file in Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, file)[..^".yaml".Length].Replace('\\', '/'));
        return data;
    }

    public static TheoryData<string> Scenes() => Names("Scenes");
    public static TheoryData<string> Prefabs() => Names("Prefabs");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shipped_scene_runs_a_second_without_a_warning(string scene)
    {
        using var t = TestHost.OnGameContent();
        LocalizationManager.Instance.Load("en");
        t.Host.Scenes.LoadSceneNow(scene);
        t.Frames(60);
        Assert.Empty(t.Problems);
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_shipped_prefab_runs_a_second_without_a_warning(string prefab)
    {
        using var t = TestHost.OnGameContent();
        LocalizationManager.Instance.Load("en");
        var asset = t.Host.Resources.LoadPrefab("Prefabs/" + prefab);
        Assert.NotNull(asset);
        // Loading alone runs no component; the instance is what lives through the frames.
        asset!.Instantiate();
        t.Frames(60);
        Assert.Empty(t.Problems);
    }
}
