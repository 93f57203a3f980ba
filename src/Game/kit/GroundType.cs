namespace Game.Gameplay;

/// <summary>
/// One kind of floor the player can walk on, matched by the tag of the collider under the feet. A cracking floor
/// also lists the creaks that may give the player away.
/// </summary>
public sealed class GroundType
{
    /// <summary>The collider tag this ground answers to ("Wood", "Concrete", "CrackedWood"...).</summary>
    public string name = "";

    public SoundData footstepsounds = new();

    /// <summary>Creaks of a cracking floor; none on solid ground.</summary>
    public SoundData? crackingSound;
}
