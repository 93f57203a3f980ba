/*
 * Pins down the edge cases of the shared helpers: random ranges, shuffling, null-tolerant
 * collection access, text formatting, vector and colour conversion, and child lookup by name. Most
 * of the helpers are extension methods, which is why they can be called on null references here.
 * Tests that draw random numbers or report problems create a TestHost first, and its Random is the
 * generator the shuffle test inspects.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;

namespace DuskHouse.Game.Tests.Framework;

public class HelpersTests
{
    [Fact]
    public void Int_ranges_never_draw_their_max_but_contain_it()
    {
        using var t = new TestHost();
        var range = new IntRange(2, 5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            seen.Add(range.GetValue());

        // 200 draws over three values make a missed value practically impossible, so the set shows
        // both the lowest draw and the excluded 5.
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, seen);
        Assert.True(range.IsInRange(5));
        Assert.False(range.IsInRange(6));
        // An empty span, where min equals max, yields min instead of failing.
        Assert.Equal(7, new IntRange(7, 7).GetValue());
    }

    [Fact]
    public void Float_ranges_draw_within_both_ends()
    {
        using var t = new TestHost();
        var range = new FloatRange(0.5f, 1.5f);
        for (int i = 0; i < 200; i++)
            Assert.True(range.IsInRange(range.GetValue()));
        Assert.True(range.IsInRange(1.5f));
        Assert.False(range.IsInRange(1.51f));
    }

    [Fact]
    public void Shuffling_keeps_every_element_and_a_single_element_draws_no_number()
    {
        using var t = new TestHost(seed: 7);
        var single = new List<int> { 9 };
        single.Shuffle();
        // Both generators start from seed 7, so equal next values prove that shuffling one element
        // consumed nothing. An extra draw would shift each random result after it.
        Assert.Equal(new GameRandom(7).Value, t.Host.Random.Value);
        Assert.Equal([9], single);

        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        // Sorting the shuffled list must restore 0 to 19, which rules out lost or doubled
        // elements.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void Absent_and_empty_collections_read_as_empty()
    {
        using var t = new TestHost();
        int[]? noArray = null;
        List<string>? noList = null;

        Assert.Equal(0, noArray.SafeLength());
        Assert.Equal(0, noList.SafeCount());
        Assert.False(noArray.Contains(1));
        // The fallback is the element type's default, so for int a missing item cannot be told
        // from a stored 0.
        Assert.Equal(0, noArray.GetRandomItem());
        Assert.Null(new List<string>().GetRandomItem());
        Assert.Equal(-1, new List<string>().GetRandomItemIndex());
        Assert.Null(noList.GetFirstItem(remove: true));
        Assert.Equal("only", new[] { "only" }.GetRandomItem());
    }

    [Fact]
    public void Taking_the_first_item_removes_it_only_when_asked()
    {
        var list = new List<string> { "a", "b" };

        Assert.Equal("a", list.GetFirstItem(remove: false));
        Assert.Equal("a", list.GetFirstItem(remove: true));
        Assert.Equal(["b"], list);
        // The null is refused and not stored: the list still holds just "b", so its last index is
        // 0.
        Assert.False(list.AddNotNull(null));
        Assert.Equal(0, list.GetLastItemIndex());
    }

    [Fact]
    public void Formatting_fills_placeholders_and_survives_a_text_that_does_not_fit()
    {
        using var t = new TestHost();
        string? absent = null;

        Assert.Equal("", absent.FormatWith(1));
        Assert.Equal("Attempt 3", "Attempt {0}".FormatWith(3));
        Assert.Equal("1.5", "{0}".FormatWith(1.5f));

        // The text asks for argument 1 while just argument 0 is supplied. The GUID makes it a text
        // no other test has formatted, which matters because a repeated failure is reported once:
        // two calls, one problem.
        var broken = "Down for {1} seconds " + Guid.NewGuid();
        t.ExpectError(broken);
        Assert.Equal(broken, broken.FormatWith(30));
        Assert.Equal(broken, broken.FormatWith(30));
        Assert.Single(t.Problems, p => p.Contains(broken));
    }

    [Fact]
    public void Flattening_and_colours_convert_as_designers_expect()
    {
        Assert.Equal(new Vector3(1f, 0f, 3f), new Vector3(1f, 2f, 3f).To2D());
        // Red, green and blue are given on a 0 to 255 scale, so 51 becomes 0.2, while alpha is
        // already 0 to 1 and passes through.
        Assert.Equal(new Color(1f, 0.2f, 0f, 0.5f), ColorUtils.GetColor(255f, 51f, 0f, 0.5f));
    }

    sealed class Marker : Component;

    [Fact]
    public void The_named_child_lookup_finds_the_first_match_by_object_name()
    {
        using var t = new TestHost();
        // The inactive TextHint is a direct child of the root and the active one sits a level
        // deeper under Panel, so includeInactive decides which is found. The root carries a Marker
        // too, but its name does not match.
        var root = new SceneObject("View");
        var hidden = new SceneObject("TextHint");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var visible = new SceneObject("TextHint");
        visible.Transform.SetParent(panel.Transform, false);
        var visibleMarker = visible.AddComponent<Marker>();
        var anchor = root.AddComponent<Marker>();

        Assert.Same(hidden.GetComponent<Marker>(), anchor.GetComponentInChildren<Marker>("TextHint", includeInactive: true));
        Assert.Same(visibleMarker, anchor.GetComponentInChildren<Marker>("TextHint", includeInactive: false));
        Assert.Null(anchor.GetComponentInChildren<Marker>("Missing", includeInactive: true));
        Assert.Null(((Component?)null).GetComponentInChildren<Marker>("TextHint", includeInactive: true));
    }
}
