using DuskHouse.Engine;

namespace Game;

/// <summary>A set of clips of which one is picked at random each time (steps, pains, breaths).</summary>
public sealed class SoundData
{
    public AudioClip[]? Clips;

    public AudioClip? GetRandomClip()
    {
        if (Clips == null || Clips.Length == 0)
            return null;
        var host = EngineHost.Current;
        int index = host == null ? 0 : host.Random.Range(0, Clips.Length);
        return Clips[index];
    }
}
