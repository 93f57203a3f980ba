/*
 * Splices a component name and a `field: value` pair into a one-object scene and checks that
 * loading it fails with a ContentException. The exception has to point at the component's line and
 * report the field as one the component does not have.
 */
using DuskHouse.Engine;

namespace DuskHouse.Game.Tests.Content;

/// <summary>State a component keeps while it runs is not a designer's to write.</summary>
public class RuntimeStateTests
{
    [Theory]
    [InlineData("FirstPersonController", "isRunning: true")]
    [InlineData("FirstPersonController", "highestPoint: 40")]
    [InlineData("FirstPersonController", "m_onLadder: true")]
    [InlineData("Nox_PlayerHealth", "health: 5")]
    [InlineData("Nox_DeadInstance", "time: 3")]
    // a component's auto-properties are its code's shared state
    [InlineData("GameplayDirector", "attempt: 4")]
    [InlineData("GameplayDirector", "isGameRunning: true")]
    [InlineData("Nox_LoadingScreen", "startSceneName: House")]
    public void Runtime_state_cannot_be_set_from_content(string component, string field)
    {
        using var t = new TestHost();
        t.Write("Scenes/Level.yaml", $"objects:\n  - name: A\n    components:\n      {component}: {{ {field} }}\n");
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Level"));
        Assert.Equal(4, e.Line);
        // Cutting at the colon turns `health: 5` into the field name `health`.
        Assert.Contains($"{component} has no field '{field[..field.IndexOf(':')]}'", e.Problem);
    }
}
