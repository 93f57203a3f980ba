/*
 * Holds the enemy still for a set time, then picks its next state. OnEnterState halts the agent,
 * marks the taunt on the state machine and starts a countdown; OnUpdate returns Taunt until that
 * runs out, then decides by what is seen or heard; OnExitState clears the mark.
 */
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The enemy stops and roars at the player it has just spotted, then chases it or turns back to its route.</summary>
public class AIState_Taunt : Nox_AIZombieState
{
    /// <summary>Duration of the taunt, seconds.</summary>
    [Serialized] float m_TauntTime = 1f;

    /// <summary>
    /// Seconds left, not a moment in time: from 1, updates of 0.25 s give 0.75, 0.5, 0.25 and 0, so
    /// the fourth leaves the state.
    /// </summary>
    float m_TauntEndTime;
    Player? m_PlayerTarget;

    public override AIStateType GetStateType() => AIStateType.Taunt;

    public override void OnEnterState()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return;
        m_TauntEndTime = m_TauntTime;
        m_PlayerTarget = sm.Director?.Player;
        sm.StopNavMeshAgent();
        sm.NavAgentControl(false, false);
        sm.seeking = 0;
        sm.feeding = false;
        sm.attackType = 0;
        sm.SetSpeed(0f);
        sm.tauntType = 1;
        Owner?.Attack();
        Messages.Send(MessageID.Enemy.Taunt, sm.Owner, null);
    }

    public override AIStateType OnUpdate()
    {
        m_TauntEndTime -= DeltaTime;
        if (m_TauntEndTime > 0f)
            return AIStateType.Taunt;
        var sm = _zombieStateMachine;
        if (sm == null)
            return AIStateType.Idle;
        var player = sm.Director?.Player;
        if (player == null || player.Health <= 0f)
            return AIStateType.Alerted;
        // Sight is tested before sound, so it wins when both hold. It needs the player stored on
        // entry, who must not be hidden now.
        if (Seen && m_PlayerTarget != null && !m_PlayerTarget.IsHidden)
        {
            sm.SetTarget(sm.VisualThreat);
            return AIStateType.Pursuit;
        }
        if (Heard || sm.targetType == AITargetType.Audio)
        {
            sm.SetTarget(sm.AudioThreat);
            return AIStateType.Alerted;
        }
        SendToRoute();
        return AIStateType.Alerted;
    }

    public override void OnExitState()
    {
        if (_zombieStateMachine != null)
            _zombieStateMachine.tauntType = 0;
    }
}
