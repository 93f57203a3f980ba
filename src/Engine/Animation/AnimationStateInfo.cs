namespace DuskHouse.Engine;

/// <summary>What one layer of a controller is playing.</summary>
public readonly struct AnimationStateInfo
{
    public AnimationStateInfo(string name, int hash, float normalizedTime, float length, float speed, bool loop)
    {
        Name = name;
        NameHash = hash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name; empty when the layer has no state.</summary>
    public string Name { get; }
    public int NameHash { get; }

    /// <summary>Play-throughs so far: 0.5 is half way, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length { get; }

    /// <summary>The state's speed including its parameter and the controller's speed.</summary>
    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => NameHash == AnimationController.StringToHash(name);
}
