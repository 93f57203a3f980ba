/*
 * Feeds two triggers, a button click and the WeaponShoot input polled on each update, into one
 * attack call, which does nothing while the front end, director or player is null.
 */
namespace Game.GUI;

/// <summary>Shoots the drawn weapon: shown while a weapon is armed.</summary>
public class HUDAttackControl : HUDButtonControl
{
    public void ArmWeapon(object? weapon) => Show();

    public void DisarmWeapon(object? weapon) => Hide();

    protected override bool ShowsHintOnShow => true;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (IsInputButtonDown("WeaponShoot"))
            Attack();
    }

    protected override void OnButtonClicked() => Attack();

    void Attack() => Frontend?.GameplayDirector?.Player?.Attack();
}
