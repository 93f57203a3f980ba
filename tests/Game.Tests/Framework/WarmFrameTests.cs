using System.Collections;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Framework;

public class WarmFrameTests
{
    sealed class Busy : BaseBehaviour
    {
        static readonly WaitSeconds Pause = new(0.15f);
        public int Heard;

        public override void OnStart()
        {
            Messages.Subscribe(MessageID.Noise.Appeared, this, OnNoise);
            StartRoutine(Scan());
        }

        public override void OnUpdate() => Messages.Send(MessageID.Noise.Appeared, this, null);

        void OnNoise(object? sender, object? param) => Heard++;

        IEnumerator Scan()
        {
            while (true)
            {
                yield return Pause;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_warm_frame_with_many_behaviours_routines_and_messages_allocates_nothing()
    {
        using var t = new TestHost();
        Messages.Initialize();
        for (int i = 0; i < 200; i++)
            new SceneObject("Busy").AddComponent<Busy>();
        t.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
