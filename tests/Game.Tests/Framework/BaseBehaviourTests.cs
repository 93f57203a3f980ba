/*
 * Adds small components to scene objects and compares the lifecycle's BehaviourCount before and
 * after, then runs frames to see which callbacks arrived.
 */
using DuskHouse.Engine;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Framework;

public class BaseBehaviourTests
{
    sealed class Still : BaseBehaviour
    {
        public int Starts;
        public override void OnStart() => Starts++;
    }

    class Updating : BaseBehaviour
    {
        public int Updates;
        public override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// Declares no override itself, so it shows that one inherited from a base class between it and
    /// BaseBehaviour counts as well.
    /// </summary>
    sealed class InheritsUpdate : Updating { }

    [Fact]
    public void Only_components_that_override_the_update_are_called_every_frame()
    {
        using var t = new TestHost();
        int before = t.Host.Lifecycle.BehaviourCount;
        var still = new SceneObject("Still").AddComponent<Still>();
        Assert.Equal(before, t.Host.Lifecycle.BehaviourCount);

        var updating = new SceneObject("Updating").AddComponent<Updating>();
        var inherited = new SceneObject("Inherited").AddComponent<InheritsUpdate>();
        Assert.Equal(before + 2, t.Host.Lifecycle.BehaviourCount);

        t.Frames(3);
        // Still was never counted, yet it was started: OnStart does not depend on overriding
        // OnUpdate.
        Assert.Equal(1, still.Starts);
        Assert.Equal((3, 3), (updating.Updates, inherited.Updates));
    }
}
