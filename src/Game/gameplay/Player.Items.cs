namespace Game.Gameplay;

// what the player carries besides the item in the hand
public partial class Player
{
    IWeaponsManager? m_WeaponManager;
    bool m_WeaponManagerLooked;

    /// <summary>The weapons manager among the player's children, inactive included; null when the player has none.</summary>
    public IWeaponsManager? WeaponManager
    {
        get
        {
            if (!m_WeaponManagerLooked)
            {
                m_WeaponManagerLooked = true;
                m_WeaponManager = SceneObject.GetComponentInChildren<IWeaponsManager>(includeInactive: true);
            }
            return m_WeaponManager;
        }
        set
        {
            m_WeaponManager = value;
            m_WeaponManagerLooked = true;
        }
    }
}
