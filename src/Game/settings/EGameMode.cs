namespace Game;

/// <summary>Which enemy haunts the run: the zombie in Normal, the butcher in Dark.</summary>
public enum EGameMode
{
    NotSet = 0,
    Normal = 1,
    Dark = 2,
}
