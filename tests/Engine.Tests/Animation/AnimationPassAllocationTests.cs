/*
 * Checks that an animation pass allocates no managed memory once it is warm. It runs the same 200
 * cycles twice on a two-layer controller, with transitions, a trigger, look-at and a hand goal in
 * use, and measures only the second run on the current thread.
 */
using DuskHouse.Engine;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Animation;

[Collection(AllocationCollection.Name)]
public class AnimationPassAllocationTests
{
    [Fact]
    public void A_warm_animation_pass_allocates_nothing()
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller("""
            parameters: { Speed: Float, Hit: Trigger }
            layers:
              - states: { Idle: Idle, Walk: { motion: Walk, speedParameter: Speed }, Hit: Hit }
                transitions:
                  - { from: Idle, to: Walk, when: "Speed > 0.1", duration: 0.2 }
                  - { from: Walk, to: Idle, when: "Speed < 0.1", duration: 0.2 }
                  - { from: Any, to: Hit, when: Hit, duration: 0.1 }
                  - { from: Hit, to: Idle, exitTime: 0.9 }
              - name: Upper
                weight: 0.5
                mask: [Chest, Head]
                states: { Look: Taunt }
            """));
        var pulse = new Tween(0, 1, 0.3f) { Loop = TweenLoop.PingPong, OnValue = static _ => { } }.Play();
        var system = f.Host.GetSystem<AnimationSystem>();
        // Speed flips between 1 and 0 every 30 cycles, crossing the 0.1 threshold both ways, and
        // Hit fires at 0, 45, 90 and so on. AfterFrame is called directly so the count covers this
        // system and not a whole host frame.
        void Cycle(int i)
        {
            c.SetFloat("Speed", (i / 30) % 2 == 0 ? 1f : 0f);
            if (i % 45 == 0) c.SetTrigger("Hit");
            c.SetLookAtWeight(0.5f);
            c.SetIKPositionWeight(IKGoal.RightHand, 1f);
            system.AfterFrame();
        }
        f.Frames(2);
        // First-use costs such as JIT work and growing buffers fall in this run, before the
        // counter is read.
        for (int i = 0; i < 200; i++) Cycle(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The ping-pong loop has no end, so the tween must still be running after both passes.
        Assert.True(pulse.IsPlaying);
    }
}
