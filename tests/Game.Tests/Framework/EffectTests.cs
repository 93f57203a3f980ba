/*
 * Runs gameplay effects through activation, expiry and reuse. An effect counts its lifetime down
 * from Activate and ends by switching its scene object off and reporting IsFinished. EffectManager
 * keeps copies of its prefabs as children, hands them out inactive and takes finished ones back
 * into use, so a caller has to activate what it gets.
 */
using DuskHouse.Engine;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Framework;

public class EffectTests
{
    static GameplayEffect MakeEffect(float lifetime, int preCache = 10)
    {
        var obj = new SceneObject("Dust");
        var effect = obj.AddComponent<GameplayEffect>();
        effect.Lifetime = lifetime;
        effect.PreCacheAmount = preCache;
        return effect;
    }

    [Fact]
    public void An_effect_switches_itself_off_about_one_lifetime_after_activation()
    {
        using var t = new TestHost();
        var effect = MakeEffect(1f);
        effect.Activate();

        // At 0.02 s a frame, 45 frames are 0.9 s and the 10 after them reach 1.1 s, on either side
        // of the 1 s lifetime.
        t.Frames(45);
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.False(effect.IsFinished);

        t.Frames(10);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.True(effect.IsFinished);
    }

    [Fact]
    public void An_effect_without_a_lifetime_stays_on_until_deactivated()
    {
        using var t = new TestHost();
        // A lifetime of 0 means no expiry rather than immediate expiry.
        var effect = MakeEffect(0f);
        effect.Activate();

        t.Frames(500);
        Assert.True(effect.SceneObject.ActiveSelf);

        effect.Deactivate();
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.True(effect.IsFinished);
    }

    [Fact]
    public void The_manager_recycles_finished_copies_and_grows_when_it_runs_dry()
    {
        using var t = new TestHost();
        var template = MakeEffect(0.1f, preCache: 2);
        template.SceneObject.SetActive(false);
        var manager = new SceneObject("Effects").AddComponent<EffectManager>();
        manager.Prefabs = [template];
        manager.Initialize(new SceneObject("Director").AddComponent<GameplayDirector>());

        Assert.Equal(2, manager.Transform.Children.Count);
        var first = manager.GetEffect(template)!;
        var second = manager.GetEffect(template)!;
        var third = manager.GetEffect(template)!;
        // Two copies were prepared, so the third request finds none free and the pool grows from 2
        // to 4.
        Assert.Equal(4, manager.Transform.Children.Count);
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.False(first.SceneObject.ActiveSelf);

        first.Activate();
        // Ten frames are 0.2 s, past the template's 0.1 s lifetime.
        t.Frames(10);
        Assert.True(first.IsFinished);

        var again = manager.GetEffect(template)!;
        Assert.Same(first, again);
        // Handing a copy out again clears its finished state, otherwise it would still look free
        // to the next request.
        Assert.False(again.IsFinished);
        // This effect is not among the manager's Prefabs, so there is no pool to serve it from.
        Assert.Null(manager.GetEffect(MakeEffect(1f)));
    }
}
