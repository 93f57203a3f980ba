/*
 * Breaks the complete start menu from MenuFixture in one place per case and expects the scene load
 * itself to throw a ContentException. The exception has to name the scene file, a line inside it
 * and the missing page, child or field.
 */
using DuskHouse.Engine;

namespace DuskHouse.Game.Tests.FrontDoor;

/// <summary>A menu missing a page or a widget its buttons need fails to load, with the place, instead of doing nothing.</summary>
public class MenuContentTests
{
    [Theory]
    [InlineData("GameOptionsView: {}", "CanvasGroup: {}", "has no GameOptionsView: Normal and Dark would open nothing")]
    [InlineData("{ name: Hints, components: { HintsView: {} } }", "{ name: Hints }", "has no HintsView")]
    [InlineData("StartScreen: { loadingPrefab: { prefab: Prefabs/Loading } }", "StartScreen: {}", "StartScreen needs 'loadingPrefab'")]
    [InlineData("{ name: Dropdown, components: { Dropdown: {} } }", "{ name: Dropdown }", "needs a Dropdown among its children")]
    [InlineData("name: TextDescription", "name: Description", "needs a child 'TextDescription'")]
    [InlineData("name: ToggleExtraLocks", "name: ExtraLocks", "needs a child 'ToggleExtraLocks'")]
    [InlineData("name: ButtonLater", "name: Later", "needs a child 'ButtonLater'")]
    public void A_menu_without_a_page_or_widget_it_needs_is_refused_at_load(string written, string instead, string problem)
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        // Replace returns the text unchanged when nothing matches, so a case that no longer fits
        // the fixture stops here instead of loading a whole menu.
        Assert.Contains(written, MenuFixture.Scene);
        // Overwrites the intact scene, so it has to run after Write.
        t.Write("Scenes/Menu.yaml", MenuFixture.Scene.Replace(written, instead));
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Menu"));
        Assert.EndsWith("Scenes/Menu.yaml", e.File);
        Assert.True(e.Line > 1, e.Message);
        Assert.Contains(problem, e.Problem);
    }
}
