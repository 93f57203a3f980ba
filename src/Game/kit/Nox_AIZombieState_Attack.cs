using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The enemy seizes the player within reach (the player's view is forced toward it) and strikes the killing blow.</summary>
public class Nox_AIZombieState_Attack : Nox_AIZombieState
{
    /// <summary>Speed while attacking.</summary>
    [Serialized] float _speed;

    /// <summary>Head look-at weight while the target is in front.</summary>
    [Serialized] float _lookAtWeight = 0.7f;

    /// <summary>The target counts as in front within this angle, degrees.</summary>
    [Serialized] float _lookAtAngleThreshold = 15f;

    /// <summary>Rate of turning toward the player.</summary>
    [Serialized] float _slerpSpeed = 5f;

    /// <summary>Seconds between seizing the player and the killing blow.</summary>
    [Serialized] float _killTime = 0.5f;

    float _currentLookAtWeight;

    // the blow is a deadline checked every update rather than a routine, so an attack allocates nothing
    float m_KillAt = -1f;

    public bool IsKillPending => m_KillAt >= 0f;

    public override AIStateType GetStateType() => AIStateType.Attack;

    public void SetAttackAnim(int param)
    {
        if (_zombieStateMachine != null)
            _zombieStateMachine.attackType = param;
    }

    public override void OnEnterState()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return;
        sm.NavAgentControl(true, true);
        sm.seeking = 0;
        sm.feeding = false;
        sm.SetSpeed(_speed);
        sm.StopNavMeshAgent();
        _currentLookAtWeight = 0f;
        SetAttackAnim(1);
        var player = sm.Director?.Player;
        if (player != null && sm.Owner is Enemy enemy)
            player.Paralyze(enemy);
        Owner?.Attack();
        m_KillAt = TimeSinceLevelLoad + _killTime;
    }

    public override AIStateType OnUpdate()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return AIStateType.Attack;
        if (Owner != null && !Owner.IsAlive)
            return AIStateType.Dead;
        var player = sm.Director?.Player;
        if (player == null)
            return AIStateType.Alerted;
        if (m_KillAt >= 0f && TimeSinceLevelLoad >= m_KillAt)
        {
            m_KillAt = -1f;
            KillPlayer();
        }
        if (!sm.useRootRotation)
        {
            var d = player.Position - sm.Transform.Position;
            d.Y = 0f;
            var look = SafeLookRotation(d, sm.Transform.Rotation);
            sm.Transform.Rotation = MathUtil.Slerp(sm.Transform.Rotation, look, DeltaTime * _slerpSpeed);
        }
        return player.IsAlive ? AIStateType.Attack : AIStateType.Alerted;
    }

    public override void OnExitState()
    {
        m_KillAt = -1f;
        SetAttackAnim(0);
    }

    /// <summary>The blow: the player takes damage equal to its whole health.</summary>
    public void KillPlayer()
    {
        var player = _zombieStateMachine?.Director?.Player;
        if (player != null && player.IsAlive)
            player.TakeDamage(player.Health);
    }

    public override void OnAnimatorIKUpdated()
    {
        LookAtTarget(ref _currentLookAtWeight, _lookAtWeight, _lookAtAngleThreshold);
    }
}
