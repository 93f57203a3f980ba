namespace Game.Settings;

/// <summary>Text ids of the fixed in-game texts.</summary>
public sealed class TextsSettings
{
    /// <summary>Level start text; kept for designers, nothing shows it yet.</summary>
    public int StartTextID;

    /// <summary>The respawn banner; "{0}" becomes the attempt number.</summary>
    public int RespawnTextID;

    /// <summary>The HUD message while the enemy is down; "{0}" becomes the seconds until it gets up.</summary>
    public int EnemyKnockedDownTextID;
}
