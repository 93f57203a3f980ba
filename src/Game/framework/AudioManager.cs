/*
 * Gives other code access to the level's audio sources through get-only properties and plays
 * nothing itself. A field left unset reads as null, which AudioExtensions.PlayClip accepts by
 * doing nothing, whereas a direct call on the source needs its own null check.
 */
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The level's eight audio channels, each a source set up in the level.</summary>
public class AudioManager : GameplayManager
{
    [Serialized] AudioSource? m_Noises;
    [Serialized] AudioSource? m_Heart;
    [Serialized] AudioSource? m_Weapons;
    [Serialized] AudioSource? m_InteractiveObjects;
    [Serialized] AudioSource? m_Music;
    [Serialized] AudioSource? m_Scary;
    [Serialized] AudioSource? m_Breath;
    [Serialized] AudioSource? m_Cracks;

    public AudioSource? Noises => m_Noises;
    public AudioSource? Heart => m_Heart;
    public AudioSource? Weapons => m_Weapons;
    public AudioSource? InteractiveObjects => m_InteractiveObjects;
    public AudioSource? Music => m_Music;
    public AudioSource? Scary => m_Scary;
    public AudioSource? Breath => m_Breath;
    public AudioSource? Cracks => m_Cracks;
}
