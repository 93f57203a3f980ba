/*
 * Checks the stack of views that Frontend keeps and the text views that fade and close themselves.
 * Load writes one scene with all the test views, loads it and initializes the Frontend, which has
 * to happen before any view is pushed or shown. Push adds a view on top, Pop returns to the one
 * below, and Show leaves a single view open. The small view classes count openings, close another
 * view from a hook or expose the fade state, so the tests can see the order of events.
 */
using DuskHouse.Engine;
using Game.GUI;

namespace DuskHouse.Game.Tests.GUI;

public class FrontendTests
{
    public sealed class ViewA : View
    {
        /// <summary>
        /// Tells a real reopening apart from a view that merely stayed open.
        /// </summary>
        public int Opens;
        protected override void OnOpen() => Opens++;
    }

    public sealed class ViewB : View
    {
        /// <summary>Closes another view from its own close hook, as a pause menu closing its options might.</summary>
        public bool CloseAOnClose;
        protected override void OnClose()
        {
            if (CloseAOnClose)
                Frontend!.Close<ViewA>();
        }
    }

    public sealed class ViewC : View { }

    public sealed class Banner : FadingTextView { }

    public sealed class DimBanner : FadingTextView
    {
        /// <summary>
        /// Makes the protected flag readable, since the colour alone cannot show that the fade has
        /// ended.
        /// </summary>
        public bool FadingIn => m_IsFadingIn;
    }

    const string Scene = """
        objects:
          - name: Frontend
            components:
              Frontend: {}
            children:
              - { name: A, components: { ViewA: {} } }
              - { name: B, components: { ViewB: {} } }
              - { name: C, components: { ViewC: {} } }
              - name: Banner
                components:
                  Image: {}
                  Banner: { background: Banner, autoCloseAfter: 5 }
                children:
                  - { name: Text, components: { Label: { text: "You are not alone" } } }
              - name: Dim
                components:
                  Image: {}
                  DimBanner: { background: Dim, fromColor: "#01010100", toColor: "#030303ff", fadeInDuration: 0.3, fadeOutDuration: 0.7, autoCloseAfter: 1 }
        """;

    static Frontend Load(TestHost t)
    {
        t.Write("Scenes/Views.yaml", Scene);
        t.Host.Scenes.LoadSceneNow("Views");
        var frontend = World.FindObjectOfType<Frontend>()!;
        // The test calls this itself, as the scene holds no start screen to do it.
        frontend.Initialize();
        return frontend;
    }

    [Fact]
    public void Push_and_pop_reopen_the_view_below_and_show_replaces_everything()
    {
        using var t = new TestHost();
        var f = Load(t);
        var a = f.Push<ViewA>()!;
        var b = f.Push<ViewB>()!;
        // The top of the stack comes first in the list.
        Assert.Equal([b, a], f.OpenedViews);
        f.Pop();
        Assert.Equal([a], f.OpenedViews);
        // Opened once by Push and once more when Pop uncovered it.
        Assert.Equal(2, a.Opens);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(b.IsOpened);

        f.Push<ViewB>();
        f.Push<ViewC>();
        var shown = f.Show<ViewA>();
        Assert.Equal([shown!], f.OpenedViews);
        // The base type matches whichever view is displayed.
        Assert.True(f.IsDisplayed<View>());
        Assert.False(f.IsDisplayed<ViewB>());

        f.CloseAllViews();
        f.Pop(); // an empty stack stays empty
        Assert.Empty(f.OpenedViews);
        Assert.Null(f.Show<RespawnView>()); // not in this scene
    }

    [Fact]
    public void Pushing_an_open_view_moves_it_to_the_top_without_opening_it_twice()
    {
        using var t = new TestHost();
        var f = Load(t);
        var a = f.Push<ViewA>()!;
        var b = f.Push<ViewB>()!;
        f.Push<ViewA>();
        // A moves from the bottom to the top and is not listed twice; its open count stays at 1,
        // as it was never closed.
        Assert.Equal([a, b], f.OpenedViews);
        Assert.Equal(1, a.Opens);
        f.Pop();
        Assert.Equal([b], f.OpenedViews);
        Assert.False(a.IsOpened);
    }

    [Fact]
    public void A_fade_between_colours_no_blend_lands_on_ends_by_its_time()
    {
        using var t = new TestHost();
        var f = Load(t);
        var dim = f.Show<DimBanner>()!;
        var image = dim.SceneObject.GetComponent<DuskHouse.Engine.UI.Image>()!;
        // The fade-in lasts 0.3 s, so it has to be over by now. The colours differ by only two
        // steps of 255 per channel, and the end has to come from the clock rather than from a
        // blended colour meeting its target.
        t.Seconds(0.5f);
        Assert.False(dim.FadingIn);
        Assert.Equal(new Color(3 / 255f, 3 / 255f, 3 / 255f, 1f), image.Color);
        // shown for a second from opening, then 0.7 s of fade-out
        t.Seconds(1.4f);
        // 1.9 s have passed since opening, beyond the 1 s shown plus 0.7 s of fade-out.
        Assert.False(dim.IsOpened);
        Assert.Empty(f.OpenedViews);
    }

    [Fact]
    public void A_view_closing_another_while_all_close_neither_skips_one_nor_closes_twice()
    {
        using var t = new TestHost();
        var f = Load(t);
        var a = f.Push<ViewA>()!;
        var b = f.Push<ViewB>()!;
        // Makes B ask for A to be closed while the stack is already being emptied, which changes
        // or revisits the list in mid-loop.
        b.CloseAOnClose = true;
        var c = f.Push<ViewC>()!;
        // stack is C, B, A; closing from the last entry means A, then B (which would close A again), then C
        f.Show<ViewC>();
        // C was open before the call and is the view being shown, so it has to end up as the one
        // entry.
        Assert.Equal([c], f.OpenedViews);
        Assert.False(a.IsOpened);
        Assert.False(b.IsOpened);
    }

    [Fact]
    public void A_fading_text_view_closes_itself_after_its_time_and_a_fade()
    {
        using var t = new TestHost();
        var f = Load(t);
        var banner = f.Show<Banner>()!;
        t.Seconds(0.3f);
        var label = banner.SceneObject.FindChild("Text")!.GetComponent<DuskHouse.Engine.UI.Label>()!;
        Assert.Equal("You are not alone", label.Text);
        Assert.Equal(1f, label.Alpha, 3);
        // 5.3 s after opening, the 5 s are over but the fade-out still keeps the view open.
        t.Seconds(5f);
        Assert.True(banner.IsOpened); // fading out now
        // At 6.3 s the fade is done, and the view has also left the stack.
        t.Seconds(1f);
        Assert.False(banner.IsOpened);
        Assert.Empty(f.OpenedViews);
    }
}
