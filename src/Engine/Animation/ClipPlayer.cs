using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>One named clip of a <see cref="ClipPlayer"/>, as a content file lists it.</summary>
public sealed class ClipEntry : IContentChecked
{
    /// <summary>The name code plays it by ("Fire", "Draw").</summary>
    public string Name = "";

    /// <summary>A clip resource path or a procedural motion name; the entry's name when empty.</summary>
    public string Clip = "";

    public float Speed = 1f;

    /// <summary>How the clip ends; the clip file's own wrap when not given.</summary>
    public WrapMode? Wrap;

    // the clip file is read when the scene loads, so a fault in it stops the load with its place, not a frame of play
    void IContentChecked.CheckContent(ContentCheck check)
    {
        var path = string.IsNullOrEmpty(Clip) ? Name : Clip;
        if (MotionLibrary.Find(path, EngineHost.Current?.Resources) == null)
            throw check.Fail($"no clip or motion named '{ContentBinder.Excerpt(path)}' (motions: {MotionLibrary.ProceduralNames})", string.IsNullOrEmpty(Clip) ? nameof(Name) : nameof(Clip));
    }
}

/// <summary>The playing state of one clip of a clip player.</summary>
public sealed class ClipState
{
    internal ClipState(string name, IMotion motion, MotionBinding binding, float speed, WrapMode wrap)
    {
        Name = name;
        Motion = motion;
        Binding = binding;
        Speed = speed;
        Wrap = wrap;
    }

    public string Name { get; }
    public IMotion Motion { get; }
    internal MotionBinding Binding { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length => Motion.Length;

    public float Speed { get; set; }
    public WrapMode Wrap { get; set; }

    /// <summary>Seconds played, unwrapped.</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public bool IsPlaying { get; internal set; }

    /// <summary>0..1 share of the pose while fading.</summary>
    public float Weight { get; internal set; }

    internal float TargetWeight;
    internal float FadeRate;
}

/// <summary>
/// Plays named clips on its object and children without a state machine: weapons (fire, draw, reload) and staged
/// scares. Play and CrossFade start a clip and stop the others; a clip that is already playing is not restarted.
/// </summary>
public sealed class ClipPlayer : Behaviour, IContentChecked
{
    // ---- designer fields ----

    /// <summary>The clips by name: [{ name: Fire, clip: Animation/Clips/PistolFire, speed: 1, wrap: Once }].</summary>
    public List<ClipEntry> Clips = new();

    /// <summary>A clip started when the player is first enabled (an idle); empty for none.</summary>
    public string PlayAutomatically = "";

    /// <summary>Runs on real time, so it plays on while the game is paused.</summary>
    public bool UnscaledTime;

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (string.IsNullOrEmpty(PlayAutomatically))
            return;
        foreach (var entry in Clips)
            if (entry.Name == PlayAutomatically)
                return;
        var names = new List<string>(Clips.Count);
        foreach (var entry in Clips)
            names.Add(entry.Name);
        throw check.Fail($"playAutomatically names no clip of this player: '{PlayAutomatically}'{NameSuggestion.Hint(PlayAutomatically, names)}", nameof(PlayAutomatically));
    }

    // ---- runtime state ----

    ClipState[] states = [];
    PoseChannels? channels;
    PoseBuffer pose = new(), sample = new();
    float[] wPosition = [], wRotation = [], wScale = [], wFloat = [], wColor = [];
    int boundClips = -1;
    bool autoStarted;

    protected internal override void OnEnable()
    {
        (SceneObject.host ?? EngineHost.Require).GetSystem<AnimationSystem>().Add(this);
        if (!autoStarted && !string.IsNullOrEmpty(PlayAutomatically))
        {
            autoStarted = true;
            Play(PlayAutomatically);
        }
    }

    protected internal override void OnDisable() => (SceneObject.host ?? EngineHost.Require).GetSystem<AnimationSystem>().Remove(this);

    // ---- operations ----

    /// <summary>The state of a clip by name, or null.</summary>
    public ClipState? this[string name] => Get(name);

    public ClipState? Get(string name)
    {
        EnsureBound();
        for (int i = 0; i < states.Length; i++)
            if (states[i].Name == name)
                return states[i];
        return null;
    }

    public int ClipCount { get { EnsureBound(); return states.Length; } }

    /// <summary>Seconds of a clip at speed 1, or 0 when there is no clip of that name.</summary>
    public float GetLength(string name) => Get(name)?.Length ?? 0f;

    /// <summary>Plays a clip at full weight and stops every other; returns false when there is none of that name.</summary>
    public bool Play(string name)
    {
        var target = Get(name);
        if (target == null)
            return false;
        for (int i = 0; i < states.Length; i++)
            if (states[i] != target)
                StopState(states[i]);
        if (!target.IsPlaying)
            target.Time = 0f;
        target.IsPlaying = true;
        target.Weight = target.TargetWeight = 1f;
        target.FadeRate = 0f;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = Get(name);
        if (target == null)
            return false;
        if (fadeLength <= 0f)
            return Play(name);
        float rate = 1f / fadeLength;
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            if (s == target)
                continue;
            s.TargetWeight = 0f;
            s.FadeRate = rate;
        }
        if (!target.IsPlaying)
        {
            target.Time = 0f;
            target.IsPlaying = true;
        }
        target.TargetWeight = 1f;
        target.FadeRate = rate;
        return true;
    }

    public void Stop()
    {
        EnsureBound();
        for (int i = 0; i < states.Length; i++)
            StopState(states[i]);
    }

    public void Stop(string name)
    {
        var s = Get(name);
        if (s != null)
            StopState(s);
    }

    /// <summary>Sets every clip's time back to its start (playing clips keep playing).</summary>
    public void Rewind()
    {
        EnsureBound();
        for (int i = 0; i < states.Length; i++)
            states[i].Time = 0f;
    }

    public void Rewind(string name)
    {
        var s = Get(name);
        if (s != null)
            s.Time = 0f;
    }

    public bool IsPlaying(string name) => Get(name)?.IsPlaying ?? false;

    public bool IsPlayingAny
    {
        get
        {
            EnsureBound();
            for (int i = 0; i < states.Length; i++)
                if (states[i].IsPlaying)
                    return true;
            return false;
        }
    }

    static void StopState(ClipState s)
    {
        s.IsPlaying = false;
        s.Time = 0f;
        s.Weight = s.TargetWeight = 0f;
        s.FadeRate = 0f;
    }

    // ---- the pass ----

    internal void Evaluate(GameTime time)
    {
        EnsureBound();
        if (channels == null)
            return;
        float dt = UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        bool any = false;
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            if (!s.IsPlaying)
                continue;
            s.Time += dt * s.Speed;
            if (s.FadeRate > 0f)
            {
                s.Weight = MathUtil.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
                if (s.Weight == s.TargetWeight)
                    s.FadeRate = 0f;
            }
            if (s.Weight <= 0f && s.TargetWeight <= 0f)
            {
                StopState(s);
                continue;
            }
            any = true;
        }
        if (!any)
            return;

        channels.Capture(pose);
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            if (!s.IsPlaying || s.Weight <= 0f)
                continue;
            float local = MotionBinding.WrapTime(s.Time, s.Length, s.Wrap);
            s.Binding.Sample(local, sample);
            Accumulate(s.Binding.Channels, s.Weight);
            if (s.Wrap == WrapMode.Once && s.Time >= s.Length)
            {
                // the last frame is shown, then the clip ends
                s.IsPlaying = false;
                s.Time = s.Length;
            }
        }
        Resolve();
        channels.Apply(pose);
    }

    void Accumulate(ChannelRef[] refs, float w)
    {
        for (int i = 0; i < refs.Length; i++)
        {
            int c = refs[i].Index;
            switch (refs[i].Kind)
            {
                case ChannelKind.Position: AddVector(ref sumPosition[c], ref wPosition[c], sample.Positions[c], w); break;
                case ChannelKind.Scale: AddVector(ref sumScale[c], ref wScale[c], sample.Scales[c], w); break;
                case ChannelKind.Rotation:
                    if (wRotation[c] <= 0f) sumRotation[c] = sample.Rotations[c];
                    else sumRotation[c] = Quaternion.Slerp(sumRotation[c], sample.Rotations[c], w / (wRotation[c] + w));
                    wRotation[c] += w;
                    break;
                case ChannelKind.Float:
                    sumFloat[c] += sample.Floats[c] * w;
                    wFloat[c] += w;
                    break;
                case ChannelKind.Color:
                    sumColor[c] = wColor[c] <= 0f ? sample.Colors[c] : Color.Lerp(sumColor[c], sample.Colors[c], w / (wColor[c] + w));
                    wColor[c] += w;
                    break;
            }
        }
    }

    static void AddVector(ref Vector3 sum, ref float weight, Vector3 value, float w)
    {
        sum += value * w;
        weight += w;
    }

    /// <summary>Mixes the weighted clip values into the current pose; full weight replaces it.</summary>
    void Resolve()
    {
        for (int c = 0; c < wPosition.Length; c++)
            if (wPosition[c] > 0f) { pose.Positions[c] = Vector3.Lerp(pose.Positions[c], sumPosition[c] / wPosition[c], MathF.Min(1f, wPosition[c])); wPosition[c] = 0f; sumPosition[c] = default; }
        for (int c = 0; c < wScale.Length; c++)
            if (wScale[c] > 0f) { pose.Scales[c] = Vector3.Lerp(pose.Scales[c], sumScale[c] / wScale[c], MathF.Min(1f, wScale[c])); wScale[c] = 0f; sumScale[c] = default; }
        for (int c = 0; c < wRotation.Length; c++)
            if (wRotation[c] > 0f) { pose.Rotations[c] = Quaternion.Slerp(pose.Rotations[c], sumRotation[c], MathF.Min(1f, wRotation[c])); wRotation[c] = 0f; }
        for (int c = 0; c < wFloat.Length; c++)
            if (wFloat[c] > 0f) { pose.Floats[c] += (sumFloat[c] / wFloat[c] - pose.Floats[c]) * MathF.Min(1f, wFloat[c]); wFloat[c] = 0f; sumFloat[c] = 0f; }
        for (int c = 0; c < wColor.Length; c++)
            if (wColor[c] > 0f) { pose.Colors[c] = Color.Lerp(pose.Colors[c], sumColor[c], MathF.Min(1f, wColor[c])); wColor[c] = 0f; }
    }

    Vector3[] sumPosition = [], sumScale = [];
    Quaternion[] sumRotation = [];
    float[] sumFloat = [];
    Color[] sumColor = [];

    void EnsureBound()
    {
        // entries may be added in code after the component; bind (again) when the list changed
        if (boundClips == Clips.Count)
            return;
        boundClips = Clips.Count;
        var host = SceneObject.host ?? EngineHost.Current;
        var rig = GetComponent<HumanoidRig>() ?? GetComponentInChildren<HumanoidRig>(includeInactive: true);
        channels = new PoseChannels(Transform, rig);
        var list = new List<ClipState>(Clips.Count);
        foreach (var entry in Clips)
        {
            var path = string.IsNullOrEmpty(entry.Clip) ? entry.Name : entry.Clip;
            var motion = MotionLibrary.Find(path, host?.Resources);
            if (motion == null)
            {
                EngineLog.Warning($"{SceneObject.Name}: clip '{entry.Name}' has no motion '{path}'", this);
                continue;
            }
            var wrap = entry.Wrap ?? (motion is AnimationClip clip ? clip.Wrap : motion.IsCycle ? WrapMode.Loop : WrapMode.Once);
            list.Add(new ClipState(entry.Name, motion, motion.Bind(channels), entry.Speed, wrap));
        }
        states = list.ToArray();
        pose = channels.CreateBuffer();
        sample = channels.CreateBuffer();
        wPosition = new float[channels.PositionCount];
        wRotation = new float[channels.RotationCount];
        wScale = new float[channels.ScaleCount];
        wFloat = new float[channels.FloatCount];
        wColor = new float[channels.ColorCount];
        sumPosition = new Vector3[channels.PositionCount];
        sumScale = new Vector3[channels.ScaleCount];
        sumRotation = new Quaternion[channels.RotationCount];
        sumFloat = new float[channels.FloatCount];
        sumColor = new Color[channels.ColorCount];
    }
}
