using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Game.Tests.AI;

[Collection(AllocationCollection.Name)]
public class HuntWarmFrameTests
{
    [Fact]
    public void Warm_frames_of_the_hunt_and_every_change_of_state_allocate_nothing()
    {
        using var h = new HuntLevel();
        // the player keeps out of reach but in front of the enemy, across the study, so the chase goes on
        Vector3[] spots = [new(0.8f, 0, 2.3f), new(0.8f, 0, -2.3f), new(7.2f, 0, 2.3f), new(7.2f, 0, -2.3f), new(0.8f, 0, 0), new(7.2f, 0, 0)];
        bool moved = false;
        void Kite()
        {
            moved = false;
            var e = h.Enemy.Position;
            float d = Vector3.Distance(e, h.Player.Position);
            bool lost = d > 8f && h.Machine.CurrentState is not (AIStateType.Pursuit or AIStateType.Taunt);
            if (d >= 4.5f && !lost)
                return;
            var forward = h.Enemy.Transform.Forward;
            Vector3 best = spots[0];
            float bestAngle = float.MaxValue;
            foreach (var spot in spots)
            {
                float away = Vector3.Distance(spot, e);
                if (away < 5.5f || away > 9f)
                    continue;
                float angle = MathUtil.Angle(forward, spot - e);
                if (angle < bestAngle)
                    (best, bestAngle) = (spot, angle);
            }
            h.PlacePlayer(best, 0f);
            moved = true;
        }
        h.PlaceEnemy(new Vector3(6.5f, 0, 0), -90f);
        h.PlacePlayer(new Vector3(0.8f, 0, 0), 90f);
        // warm: the first laps grow the navigation's and the physics' pair buffers to their working size
        for (int i = 0; i < 1300; i++)
        {
            Kite();
            h.Frames(1);
        }
        Assert.Contains("Pursuit", h.States);
        var start = h.Enemy.Position;
        int chasing = 0;
        int states = h.States.Count;
        bool movedBefore = false;
        long Chase()
        {
            long bytes = 0;
            for (int i = 0; i < 300; i++)
            {
                Kite();
                long frameStart = GC.GetAllocatedBytesForCurrentThread();
                h.Frames(1);
                // a teleported player settles in on the next frames at its own cost; the enemy's frames are measured
                if (!moved && !movedBefore)
                    bytes += GC.GetAllocatedBytesForCurrentThread() - frameStart;
                movedBefore = moved;
                if (h.Machine.CurrentState == AIStateType.Pursuit)
                    chasing++;
            }
            return bytes;
        }
        // a first-time cost another test left to this thread shows in one stretch only; what recurs shows in both
        long bytes = Chase();
        if (bytes > 0)
            bytes = Chase();
        Assert.Equal(0, bytes);
        Assert.True(chasing > 0 || h.States.Count > states, "the enemy chased or changed its mind while measured");
        Assert.False(h.Player.IsParalyzed);
        Assert.True(Vector3.Distance(start, h.Enemy.Position) > 1f);

        // and every change of state, the search's and the taunt's included (the attack kills the player, whose death is not the enemy's to measure)
        AIStateType[] round = [AIStateType.Idle, AIStateType.Alerted, AIStateType.Patrol, AIStateType.Taunt, AIStateType.Pursuit, AIStateType.TargetLost];
        for (int lap = 0; lap < 10; lap++)
            foreach (var s in round)
            {
                h.Machine.ForceState(s);
                h.Frames(1);
            }
        long laps = DuskHouse.Tests.Shared.SteadyAllocation.Bytes(() =>
        {
            for (int lap = 0; lap < 10; lap++)
                foreach (var s in round)
                {
                    h.Machine.ForceState(s);
                    h.Frames(1);
                }
        });
        Assert.Equal(0, laps);
    }
}
