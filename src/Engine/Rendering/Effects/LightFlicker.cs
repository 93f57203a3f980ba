namespace DuskHouse.Engine;

/// <summary>
/// Makes a failing lamp: its light wavers between dim and full, and now and then cuts out for a moment. Times and
/// levels come from the host's random source, so a seeded run flickers the same way every time.
/// </summary>
public sealed class LightFlicker : Behaviour
{
    /// <summary>The light to drive; the one on this object when empty.</summary>
    public Light? Light;

    /// <summary>Renderers whose material's emission follows the light (the bulb, the shade); optional.</summary>
    public List<MeshRenderer> Glows = new();

    /// <summary>The dimmest and brightest level, as fractions of the light's own intensity.</summary>
    public float MinLevel = 0.55f;
    public float MaxLevel = 1.1f;

    /// <summary>How long a level holds before the next is chosen, in seconds.</summary>
    public float MinInterval = 0.04f;
    public float MaxInterval = 0.25f;

    /// <summary>The chance, at each new level, that the lamp cuts out instead.</summary>
    public float OutageChance = 0.08f;

    /// <summary>How long a cut lasts, in seconds.</summary>
    public float MinOutage = 0.05f;
    public float MaxOutage = 0.6f;

    /// <summary>How quickly the light follows its level; higher is snappier, 0 jumps at once.</summary>
    public float Smoothing = 30f;

    float baseIntensity = -1f;
    readonly List<Material> glowMaterials = new();
    readonly List<Color> baseEmissions = new();
    float level = 1f;
    float target = 1f;
    float timer;
    bool outage;

    /// <summary>The current level as a fraction of the light's own intensity; 0 while cut out.</summary>
    public float Level => outage ? 0f : level;

    GameRandom random = new(1);

    protected internal override void OnBeforeFirstFrame()
    {
        // each lamp flickers from its own sequence, so lamps never shift the game's random numbers (where the
        // player wakes up, what the enemy does); the run's seed and the lamp's place keep it repeatable
        random = new GameRandom(Host.Options.Seed ^ StableHash(SceneObject));
        Light ??= GetComponent<Light>();
        if (Light != null)
            baseIntensity = Light.Intensity;
        for (int i = 0; i < Glows.Count; i++)
        {
            var glow = Glows[i];
            if (glow?.Material == null)
                continue;
            // a copy, so other lamps sharing the material keep their own glow
            var copy = glow.Material.Clone();
            glow.Material = copy;
            glowMaterials.Add(copy);
            baseEmissions.Add(copy.Emission);
        }
    }

    protected internal override void OnFrame()
    {
        if (Light == null || baseIntensity < 0f)
            return;
        float dt = Host.Time.DeltaTime;
        timer -= dt;
        if (timer <= 0f)
        {
            if (!outage && random.Value < OutageChance)
            {
                outage = true;
                timer = random.Range(MinOutage, MaxOutage);
            }
            else
            {
                outage = false;
                target = random.Range(MinLevel, MaxLevel);
                timer = random.Range(MinInterval, MaxInterval);
            }
        }
        level = Smoothing <= 0f ? target : level + (target - level) * Math.Min(1f, dt * Smoothing);
        Light.Enabled = !outage;
        Light.Intensity = baseIntensity * level;
        float glowLevel = outage ? 0.05f : level;
        for (int i = 0; i < glowMaterials.Count; i++)
            glowMaterials[i].Emission = (baseEmissions[i] * glowLevel) with { A = baseEmissions[i].A };
    }

    static int StableHash(SceneObject obj)
    {
        // FNV-1a over the object's path: string hashes change from run to run
        uint hash = 2166136261;
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (char c in t.SceneObject.Name)
                hash = (hash ^ c) * 16777619;
        return (int)hash;
    }

    protected internal override void OnDisable()
    {
        // a lamp whose flicker is switched off stays lit at its own strength
        if (Light != null && baseIntensity >= 0f)
        {
            Light.Intensity = baseIntensity;
            Light.Enabled = true;
        }
        for (int i = 0; i < glowMaterials.Count; i++)
            glowMaterials[i].Emission = baseEmissions[i];
        outage = false;
    }
}
