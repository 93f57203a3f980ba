/*
 * Carries each stick report from the input controller to two animation controllers. Initialization
 * registers OnMove as a listener; OnMove stores the vector and three flags, and OnUpdate writes
 * those flags to the controllers that are switched on, then clears them. A report must therefore
 * arrive before OnUpdate to show in the same frame. The third-person controller is switched off at
 * initialization and the first-person one on at spawn.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Turns the movement stick into the walking flags of the player's first-person arms and, when it is shown, of
/// the full body. A flag is true only in frames in which the stick reported movement.
/// </summary>
public class PlayerAnimationComponent : AgentComponent
{
    static readonly int IsWalkingRightHash = AnimationController.StringToHash("IsWalkingRight");
    static readonly int IsWalkingLeftHash = AnimationController.StringToHash("IsWalkingLeft");
    static readonly int IsWalkingHash = AnimationController.StringToHash("IsWalking");

    [Serialized] AnimationController? m_FirstPerson;
    [Serialized] AnimationController? m_ThirdPerson;

    Player? m_Player;
    InputController? m_InputController;
    Vector2 m_MoveVector;
    bool m_IsEnabledFirstPerson;
    bool m_IsEnabledThirdPerson;
    bool m_IsWalkingRight;
    bool m_IsWalkingLeft;
    bool m_IsWalking;
    /// <summary>
    /// Kept in a field so that OnDeinitialize unregisters the same delegate that OnInitialize
    /// registered.
    /// </summary>
    Action<Vector2>? m_OnMove;

    /// <summary>While set (the player hides), no flag is written and the last ones stay.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// Holds only from a stick report to the end of the next OnUpdate, which clears the flags; code
    /// that reads it later in the frame gets false. While IsStopped is set that clearing is
    /// skipped, so the last report stays readable.
    /// </summary>
    public bool IsMoving => m_IsWalking || m_IsWalkingLeft || m_IsWalkingRight;
    public Vector2 MoveVector => m_MoveVector;
    public Player? Player => m_Player;

    public bool IsEnabledFirstPerson
    {
        get => m_IsEnabledFirstPerson;
        set => SetIsEnabledFirstPerson(value);
    }

    public bool IsEnabledThirdPerson
    {
        get => m_IsEnabledThirdPerson;
        set => SetIsEnabledThirdPerson(value);
    }

    protected override void OnInitialize(Agent agent)
    {
        base.OnInitialize(agent);
        m_Player = agent as Player;
        m_InputController = agent.GameplayDirector?.Scene?.InputController;
        m_OnMove ??= OnMove;
        m_InputController?.RegisterMoveListener(m_OnMove);
        SetIsEnabledThirdPerson(false);
    }

    protected override void OnSpawn(Agent agent)
    {
        base.OnSpawn(agent);
        SetIsEnabledFirstPerson(true);
    }

    protected override void OnDeinitialize(Agent agent)
    {
        if (m_OnMove != null)
            m_InputController?.UnregisterMoveListener(m_OnMove);
        base.OnDeinitialize(agent);
    }

    public void SetIsEnabledFirstPerson(bool enable) => m_IsEnabledFirstPerson = Switch(m_FirstPerson, enable);

    public void SetIsEnabledThirdPerson(bool enable) => m_IsEnabledThirdPerson = Switch(m_ThirdPerson, enable);

    /// <summary>
    /// Returns the state actually reached: without a controller the result is false even when true
    /// was asked for, so the enabled properties never report a missing model as shown.
    /// </summary>
    static bool Switch(AnimationController? controller, bool enable)
    {
        if (controller == null)
            return false;
        controller.Enabled = enable;
        controller.SceneObject.SetActive(enable);
        return enable;
    }

    public void ResetParams()
    {
        m_IsWalkingRight = m_IsWalkingLeft = m_IsWalking = false;
        m_MoveVector = Vector2.Zero;
    }

    /// <summary>The stick listener: called by the input kit while the stick is pushed.</summary>
    public void OnMove(Vector2 move)
    {
        // Sideways and forward flags are independent: (-0.4, 0.7) sets left and walking, while (0,
        // -1) sets walking alone, since backward counts too.
        m_IsWalkingRight = move.X > 0f;
        m_IsWalkingLeft = move.X < 0f;
        m_IsWalking = move.Y != 0f;
        m_MoveVector = move;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (IsStopped)
            return;
        if (m_IsEnabledFirstPerson)
            Write(m_FirstPerson);
        if (m_IsEnabledThirdPerson)
            Write(m_ThirdPerson);
        // The listener is silent once the stick is released, so without this the last direction
        // would keep being written and the walk would never end.
        ResetParams();
    }

    void Write(AnimationController? controller)
    {
        if (controller == null || !controller.Enabled)
            return;
        controller.SetBool(IsWalkingRightHash, m_IsWalkingRight);
        controller.SetBool(IsWalkingLeftHash, m_IsWalkingLeft);
        controller.SetBool(IsWalkingHash, m_IsWalking);
    }
}
