using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The glint of an item lying in the level: while enabled it sets its animation's boolean "on" for one frame,
/// at most once per cool-down, whenever the player looks towards it.
/// </summary>
public class AnimatedShiningObject : BaseBehaviour, IGameplayObject
{
    static readonly int OnParameter = AnimationController.StringToHash("on");

    /// <summary>Least seconds between two glints.</summary>
    [Serialized] float m_Cooldown = 4f;

    /// <summary>Whether it glints from the level's start.</summary>
    [Serialized] bool m_IsEnabledDefault = true;

    /// <summary>The item it belongs to switches it only when forced (the tutorial drives it).</summary>
    [Serialized] bool m_IsManualControl;

    GameplayDirector? m_Director;
    AnimationController? m_Animator;
    float m_NextActivationTime;
    bool m_IsEnabled = true;
    bool m_IsInitialized;
    bool m_IsOn;
    // between glints the animation sleeps; a glint wakes it for its flash
    float m_AnimatorRestTime;
    const float FlashTime = 0.7f;

    public bool IsInitialized => m_IsInitialized;
    public GameplayDirector? GameplayDirector => m_Director;
    public bool IsManualControl => m_IsManualControl;

    public bool IsEnabled
    {
        get => m_IsEnabled;
        set => SetIsEnabled(value);
    }

    public void Initialize(GameplayDirector director)
    {
        m_Director = director;
        m_Animator = SceneObject.GetComponentInChildren<AnimationController>(includeInactive: true);
        if (m_Animator == null)
            EngineLog.Error($"{SceneObject.Name}: a shining object needs an animation controller among its children");
        SetIsEnabled(m_IsEnabledDefault);
        if (m_Animator != null)
            m_Animator.Enabled = false;
        m_IsInitialized = true;
    }

    public void Deinitialize() { }
    public void Reset() { }

    public void SetIsEnabled(bool value)
    {
        m_IsEnabled = value;
        if (!value && m_Animator != null)
        {
            m_Animator.SetBool(OnParameter, false);
            m_IsOn = false;
        }
    }

    public override void OnUpdate()
    {
        if (m_Animator == null)
            return;
        float now = Host.Time.TimeSinceLevelLoad;
        if (m_Animator.Enabled && !m_IsOn && now >= m_AnimatorRestTime)
            m_Animator.Enabled = false;
        if (!m_IsEnabled)
            return;
        if (m_IsOn)
        {
            m_Animator.SetBool(OnParameter, false);
            m_IsOn = false;
        }
        if (now >= m_NextActivationTime && IsSeenByPlayer())
        {
            m_Animator.Enabled = true;
            m_AnimatorRestTime = now + FlashTime;
            m_Animator.SetBool(OnParameter, true);
            m_IsOn = true;
            m_NextActivationTime = now + m_Cooldown;
        }
    }

    bool IsSeenByPlayer()
    {
        var player = m_Director?.Player;
        if (player == null)
            return false;
        var toObject = Position - player.Position;
        // standing on the item: it is in view whichever way the player faces
        if (toObject.LengthSquared() < 1e-8f)
            return true;
        float halfFov = (player.Camera?.FieldOfView ?? 60f) * 0.5f;
        return MathUtil.Angle(player.Forward, toObject) < halfFov;
    }
}
