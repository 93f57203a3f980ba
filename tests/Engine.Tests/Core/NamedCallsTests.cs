/*
 * Checks how NamedCalls matches a method name and converts the value handed over. Panel offers
 * methods with different parameters, return types and visibility, and each notes in Heard what it
 * received. The tests send to the scene object holding the panel, then compare the number of
 * methods reached and the notes.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Core;

public class NamedCallsTests
{
    class Panel : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Count(int n) => Heard.Add($"count {n}");
        /// <summary>
        /// Formatted with the invariant culture, so 0.5 does not turn into "0,5" on some machines.
        /// </summary>
        public void Level(float? level) => Heard.Add($"level {level?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}");
        public bool Toggle() { Heard.Add("toggle"); return true; }
        public int Echo(string text) { Heard.Add($"echo {text}"); return text.Length; }
        public virtual void Ring() => Heard.Add("ring");
        protected void Hidden(Panel? other) => Heard.Add($"hidden {other?.Name ?? "nobody"}");
    }

    sealed class LoudPanel : Panel
    {
        public override void Ring() => Heard.Add("ring loud");
    }

    /// <summary>
    /// Rows of method name, argument and the note expected in Heard. They are sent to a LoudPanel,
    /// which is why Ring gives "ring loud" and the protected Hidden is reached through a derived
    /// type.
    /// </summary>
    public static TheoryData<string, object?, string> Calls() => new()
    {
        { "Count", 3, "count 3" },
        { "Count", null, "count 0" },          // a missing value reads as the parameter's default
        { "Level", 0.5f, "level 0.5" },
        { "Level", null, "level none" },
        { "Toggle", null, "toggle" },          // what a method gives back is dropped
        { "Echo", "bell", "echo bell" },
        { "Ring", null, "ring loud" },         // an overridden method runs as the object's own
        { "Hidden", null, "hidden nobody" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_named_call_reaches_the_method_with_its_value(string method, object? argument, string heard)
    {
        using var t = new TestHost();
        var panel = new SceneObject("Panel").AddComponent<LoudPanel>();

        Assert.Equal(1, NamedCalls.Send(panel.SceneObject, method, argument));
        Assert.Equal([heard], panel.Heard);
    }

    [Fact]
    public void A_value_of_a_known_type_reaches_a_method_taking_it_or_a_wider_type()
    {
        using var t = new TestHost();
        var panel = new SceneObject("Panel").AddComponent<Panel>();

        Assert.Equal(1, NamedCalls.SendValue(panel.SceneObject, "Count", 7));
        // A float goes to a parameter of type float?, the wider type of the test's name.
        Assert.Equal(1, NamedCalls.SendValue(panel.SceneObject, "Level", 0.25f));
        Assert.Equal(["count 7", "level 0.25"], panel.Heard);
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_refused_as_a_cast_would_be()
    {
        using var t = new TestHost();
        var panel = new SceneObject("Panel").AddComponent<Panel>();

        // The exception reaches the caller of Send; a wrong type is not treated as a method that
        // was not found.
        Assert.Throws<InvalidCastException>(() => NamedCalls.Send(panel.SceneObject, "Count", "three"));
    }
}
