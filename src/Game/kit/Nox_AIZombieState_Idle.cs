/*
 * Waits out a random time drawn on entry, unless a sighting or a noise ends the wait sooner; sight
 * is tested first, so it wins when both occur.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The enemy stands still for a while, then turns toward its route.</summary>
public class Nox_AIZombieState_Idle : Nox_AIZombieState
{
    /// <summary>Bounds of the random idle time, seconds.</summary>
    [Serialized] Vector2 _idleTimeRange = new(10f, 60f);

    float _idleTime;
    float _timer;

    public override AIStateType GetStateType() => AIStateType.Idle;

    public override void OnEnterState()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return;
        // Drawn anew on each entry, so ClearState on the machine also restarts the wait.
        _idleTime = Random.Range(_idleTimeRange.X, _idleTimeRange.Y);
        _timer = 0f;
        StandardEntry();
        sm.SetSpeed(0f);
        sm.ClearTarget();
    }

    public override AIStateType OnUpdate()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return AIStateType.Idle;
        if (Seen)
            return ChaseAnswer();
        if (Heard || sm.targetType == AITargetType.Audio)
        {
            // Set before leaving, because Alerted picks its turning direction from the machine's
            // target type.
            sm.SetTarget(sm.AudioThreat);
            return AIStateType.Alerted;
        }
        _timer += DeltaTime;
        // A draw of 12 ends on the first update whose summed time exceeds 12 seconds.
        if (_timer > _idleTime)
        {
            SendToRoute();
            return AIStateType.Alerted;
        }
        return AIStateType.Idle;
    }
}
