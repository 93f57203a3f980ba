namespace DuskHouse.Engine;

/// <summary>The host's clocks. All values are seconds.</summary>
public sealed class GameTime
{
    float timeScale = 1f;

    /// <summary>Scaled time of the current frame, or the fixed step while fixed hooks run.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest scaled time one frame may advance; keeps a long hitch from running hundreds of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled time since start-up.</summary>
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedTime { get; internal set; }

    /// <summary>Scaled time since the active scene was loaded.</summary>
    public float TimeSinceLevelLoad => Time - LevelLoadTime;
    internal float LevelLoadTime;

    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>0 holds every scaled clock and timer; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }
}
