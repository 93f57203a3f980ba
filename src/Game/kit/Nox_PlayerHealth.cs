using DuskHouse.Engine;
using DuskHouse.Engine.UI;

namespace Game.Gameplay;

/// <summary>
/// The player's health: pain sounds, the heartbeat that quickens as health falls, the pulsing dark edge of the
/// view, the wind of a long fall, and on death the dead body that takes the player's place until the next spawn.
/// </summary>
public class Nox_PlayerHealth : AgentComponent
{
    [NotSerialized] public float Health = 100f;
    public float maxHealth = 100f;

    /// <summary>Heals over time at <see cref="RegenerationSpeed"/> health per second.</summary>
    public bool Regeneration;
    public float RegenerationSpeed = 1f;

    /// <summary>Damage per metre of a fall beyond the controller's threshold.</summary>
    public float FallingDamageMultiplier = 10f;

    [NotSerialized] public float fillValue = 1f;

    /// <summary>Wind while falling fast; optional.</summary>
    public AudioSource? Falling_audioSource;
    [NotSerialized] public float vol;

    /// <summary>The heartbeat loop; the level's heart channel when not set.</summary>
    public AudioClip? HeartSound;
    public AudioSource? Heart_audioSource;

    public AudioClip[]? HurtsSounds;
    public AudioSource? Hurts_audioSource;
    public float Hurts_volume = 1f;

    /// <summary>The template left in the player's place on death (the dead body with its fade).</summary>
    public SceneObject? deadReplacement;
    [NotSerialized] public SceneObject? deadReplacementInstance;

    /// <summary>The HUD's health icon, whose image fills with the health; when not set, the object named "Circle"
    /// under the level's front end.</summary>
    public SceneObject? HUDicon;

    /// <summary>The HUD's beating heart; when not set, the object named "Heart" under the level's front end (never
    /// the audio channel of that name).</summary>
    [Serialized] AnimationController? m_HUDHeart;

    [NotSerialized] public float vignetteEffect;

    AnimationController? m_HeartAnimator;
    Image? m_HUDImage;
    Vignette? m_Vignette;
    CharacterBody? m_Body;
    bool m_HeartStarted;

    // ---- lifecycle ----

    // dead bodies made at load, one per attempt, so a death builds nothing in its frame
    readonly Stack<SceneObject> m_SpareBodies = new();

    public override void OnStart()
    {
        base.OnStart();
        PrepareDeadBodies();
        FindHUD();
        m_Vignette = SceneObject.GetComponentInChildren<Vignette>(includeInactive: true);
        StartHeart();
    }

    /// <summary>
    /// Takes the HUD's health icon and heart: the references when set, else the objects of those names under the
    /// level's front end. Runs before the first frame; call it again when a HUD is built later.
    /// </summary>
    public void FindHUD()
    {
        var frontend = Owner?.GameplayDirector?.Scene?.Frontend;
        if (HUDicon == null && frontend != null)
            HUDicon = FindUnder<Image>(frontend.SceneObject, "Circle")?.SceneObject;
        m_HUDImage = HUDicon?.GetComponent<Image>();
        m_HeartAnimator = m_HUDHeart;
        if (m_HeartAnimator == null && frontend != null)
            m_HeartAnimator = FindUnder<AnimationController>(frontend.SceneObject, "Heart");
    }

    static T? FindUnder<T>(SceneObject root, string name) where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
            if (found[i].SceneObject.Name == name)
                return found[i];
        return null;
    }

    protected override void OnInitialize(Agent agent)
    {
        base.OnInitialize(agent);
        m_Body = agent.GetComponent<CharacterBody>();
        Heart_audioSource ??= agent.GameplayDirector?.AudioManager?.Heart;
        Hurts_audioSource ??= agent.GetComponent<AudioSource>();
    }

    void PrepareDeadBodies()
    {
        if (deadReplacement == null)
            return;
        int lives = Math.Clamp(Game.Settings.SettingsManager.Instance.GameSettings.Attempts, 1, 16);
        for (int i = m_SpareBodies.Count; i < lives; i++)
        {
            var body = World.Instantiate(deadReplacement, Transform.Position, Transform.Rotation);
            body.SetActive(false);
            m_SpareBodies.Push(body);
        }
    }

    void StartHeart()
    {
        if (m_HeartStarted || Heart_audioSource == null || HeartSound == null)
            return;
        m_HeartStarted = true;
        Heart_audioSource.PlayClip(HeartSound, true);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (Health < 0f)
            return;
        StartHeart();

        float heartSpeed = 0f;
        if (Health == 100f) { heartSpeed = 1f; vignetteEffect = 0f; }
        else if (Health > 70f && Health < 90f) { heartSpeed = 1.5f; vignetteEffect = 0.2f; }
        else if (Health > 50f && Health < 70f) { heartSpeed = 2f; vignetteEffect = 0.3f; }
        else if (Health > 25f && Health < 50f) { heartSpeed = 2.5f; vignetteEffect = 0.4f; }
        else if (Health > 0f && Health < 25f) { heartSpeed = 3f; vignetteEffect = 0.5f; }

        if (m_HeartAnimator != null)
            m_HeartAnimator.Speed = heartSpeed;
        // the edge pulses on the camera even before the heartbeat icon of the in-game screen exists; on the frames'
        // own clock, not the wall's, so a replayed run draws the same pulse
        if (m_Vignette != null)
            m_Vignette.Smoothness = MathF.Abs(MathF.Sin(Host.Time.UnscaledTime) * vignetteEffect) + 0.3f;

        if (Regeneration)
            Health += RegenerationSpeed * Host.Time.DeltaTime;
        if (Heart_audioSource != null)
            Heart_audioSource.Volume = (maxHealth - Health) / 100f;

        if (Health >= maxHealth)
        {
            Health = maxHealth;
        }
        else if (Health <= 0f)
        {
            Health = 0f;
            Die();
            return;
        }

        if (HUDicon != null)
        {
            fillValue = Health / 100f;
            if (m_HUDImage != null)
                m_HUDImage.FillAmount = fillValue;
        }

        float dt = Host.Time.DeltaTime;
        bool fallingFast = m_Body != null && m_Body.Velocity.Y < -5f;
        vol = fallingFast ? MathUtil.Lerp(vol, 1f, dt * 0.5f) : MathUtil.Lerp(vol, 0f, dt * 3f);
        if (Falling_audioSource != null)
        {
            Falling_audioSource.Volume = vol;
            Falling_audioSource.Pitch = vol + 1f;
        }
    }

    // ---- damage and death ----

    public bool IsDead => Health < 0f;

    public void TakeDamage(float amount)
    {
        // a dead player is marked by a negative health: flooring it at 0 again would kill it a second time
        if (IsDead)
            return;
        Health = MathF.Max(Health - amount, 0f);
        fillValue = Health / 100f;
        PlayPain();
        if (Health <= 0f)
            Die();
    }

    /// <summary>Damage from a landing; death follows in the next frame's update.</summary>
    public void FallingDamage(float amount)
    {
        if (IsDead)
            return;
        Health = MathF.Max(Health - amount, 0f);
        fillValue = Health / 100f;
        PlayPain();
    }

    void PlayPain()
    {
        if (Hurts_audioSource == null || HurtsSounds == null || HurtsSounds.Length == 0)
            return;
        var clip = HurtsSounds[Host.Random.Range(0, HurtsSounds.Length)];
        Hurts_audioSource.Clip = clip;
        Hurts_audioSource.Volume = Hurts_volume;
        Hurts_audioSource.Play();
    }

    public void Die()
    {
        if (IsDead)
            return;
        if (deadReplacement != null)
        {
            if (m_SpareBodies.Count > 0)
            {
                deadReplacementInstance = m_SpareBodies.Pop();
                deadReplacementInstance.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            }
            else
            {
                deadReplacementInstance = World.Instantiate(deadReplacement, Transform.Position, Transform.Rotation);
            }
            deadReplacementInstance.SetActive(true);
            // caught crouching under something: the body is left where the enemy stands, out of the furniture
            if (Owner is Player { IsCrouching: true, CanStand: false } player)
            {
                var enemy = player.GameplayDirector?.SpawnManager?.Enemy;
                if (enemy != null)
                    deadReplacementInstance.Transform.Position = enemy.Position;
            }
        }
        SceneObject.SetActive(false);
        Health = float.MinValue;
    }

    public void Revive()
    {
        Health = maxHealth;
        fillValue = 1f;
        if (deadReplacementInstance != null)
        {
            World.Destroy(deadReplacementInstance);
            deadReplacementInstance = null;
        }
    }
}
