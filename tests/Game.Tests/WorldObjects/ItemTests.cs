/*
 * Follows items through the player's hand: taking, holding, dropping, landing and being dealt to
 * spawn points. Tests that involve weapons go through Start, which gives the player a recording
 * Weapons component, and the others create a WorldLevel directly. Results are read from
 * HoldingItem, from the items' own state and from the recorded messages. Falling and landing need
 * game time, so the tests on them let the level run before they check.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.WorldObjects;

public class ItemTests
{
    /// <summary>
    /// Stands in for the player's weapons and writes each call down as text, so a test can compare
    /// the exact calls, arguments and order with a list. It is a behaviour because Start adds it to
    /// the player's scene object.
    /// </summary>
    sealed class Weapons : BaseBehaviour, IWeaponsManager
    {
        public readonly List<string> Calls = new();
        public void AddAmmos(int amount) => Calls.Add($"ammo {amount}");
        public void SetWeapon(SceneObject weapon) => Calls.Add($"set {weapon.Name}");
        public void DrawGun() => Calls.Add("draw");
        public void gun_Putdown(bool animate, bool forget) => Calls.Add($"putdown {animate} {forget}");
    }

    /// <summary>
    /// The values carry the expectations: the key's drop chance of 1 makes its noise certain, the
    /// wrench sets no chance, and the shells ask for a refill of 0.
    /// </summary>
    const string Items = """
        - { name: Key, position: [0, 1, 1], components: { PhysicsBody: { isKinematic: true }, BoxCollider: { size: 0.1 }, CollectableInteractiveObject: { itemID: Key, attractAIOnDropChance: 1 } } }
        - { name: Wrench, position: [0.5, 1, 1], components: { PhysicsBody: { isKinematic: true }, BoxCollider: { size: 0.1 }, CollectableInteractiveObject: { itemID: Wrench } } }
        - { name: Shells, position: [-0.5, 1, 1], components: { AmmoInteractiveObject: { refillAmmount: 0 } } }
        - { name: Revolver, position: [1, 1, 1], components: { PhysicsBody: { isKinematic: true }, BoxCollider: { size: 0.1 }, WeaponInteractiveObject: { itemID: Revolver, weaponTarget: Gun } } }
        - { name: Gun }
        - { name: Zombie, components: { Enemy: {} } }
        """;

    /// <summary>
    /// The stub is set once the level has finished its round start. The caller owns the returned
    /// level and has to dispose it.
    /// </summary>
    static (WorldLevel, Weapons) Start()
    {
        var w = new WorldLevel(Items);
        var weapons = w.Player.SceneObject.AddComponent<Weapons>();
        w.Player.WeaponManager = weapons;
        return (w, weapons);
    }

    [Fact]
    public void An_item_needs_an_empty_hand_but_ammunition_goes_to_the_weapons_with_full_hands()
    {
        var (w, weapons) = Start();
        // A deconstructed tuple can't be declared with using, so this second variable takes over
        // the disposal.
        using var _ = w;
        var key = w.Get<CollectableInteractiveObject>("Key");
        var wrench = w.Get<CollectableInteractiveObject>("Wrench");
        var shells = w.Get<AmmoInteractiveObject>("Shells");
        Assert.True(key.Interact(w.Player));
        Assert.False(wrench.Interact(w.Player));
        Assert.False(shells.CanInteract(w.Get<Enemy>("Zombie")));

        Assert.True(shells.Interact(w.Player));
        Assert.Same(key, w.Player.HoldingItem); // storable: the hand keeps the key
        Assert.False(shells.SceneObject.ActiveSelf);
        // The level sets refillAmmount to 0, yet one round is expected to arrive.
        Assert.Equal(["ammo 1"], weapons.Calls);
        // Both the key and the shells count as taken, although only the key went into the hand.
        Assert.Equal(2, w.Count(MessageID.Player.ItemTaken));
    }

    [Fact]
    public void A_weapon_pickup_arms_the_gun_and_dropping_it_puts_the_gun_away_and_lays_the_pickup_down()
    {
        var (w, weapons) = Start();
        using var _ = w;
        var revolver = w.Get<WeaponInteractiveObject>("Revolver");
        Assert.True(revolver.Interact(w.Player));
        // The pickup is switched off while it counts as the held item, because the separate Gun
        // object takes its place in view.
        Assert.False(revolver.SceneObject.ActiveSelf);
        Assert.Same(revolver, w.Player.HoldingItem);

        w.Player.DropItem();
        // The first two calls come from taking the revolver and the last from dropping it, with
        // animate false and forget true.
        Assert.Equal(["set Gun", "draw", "putdown False True"], weapons.Calls);
        Assert.True(revolver.SceneObject.ActiveSelf);
        Assert.Null(revolver.Transform.Parent);
        Assert.Null(w.Player.HoldingItem);
    }

    [Theory]
    [InlineData("Key", 1)]
    [InlineData("Wrench", 0)]
    public void A_dropped_item_falls_and_on_landing_draws_the_enemy_with_its_chance(string item, int noises)
    {
        using var w = new WorldLevel(Items);
        var collectable = w.Get<CollectableInteractiveObject>(item);
        collectable.Interact(w.Player);
        w.Player.DropItem();
        Assert.True(collectable.IsFalling);
        // The noise belongs to the landing, so none may have appeared while the item is still in
        // the air.
        Assert.Equal(0, w.Count(MessageID.Noise.Appeared));

        w.Seconds(1.5f);
        Assert.False(collectable.IsFalling);
        // The floor's top lies at y = 0 (centre -0.1 plus half of 0.2), so a 10 cm item lying flat
        // has its centre near 0.05.
        Assert.InRange(collectable.Transform.Position.Y, 0f, 0.3f);
        Assert.Equal(noises, w.Count(MessageID.Noise.Appeared, collectable));
    }

    [Fact]
    public void Taking_while_hidden_is_ignored_and_damage_drops_the_held_item()
    {
        using var w = new WorldLevel(Items + "\n- { name: Wardrobe, components: { HidingPlace: {} } }");
        var key = w.Get<CollectableInteractiveObject>("Key");
        key.Interact(w.Player);
        // The damage also empties the hand, so the null HoldingItem at the end can only mean that
        // the take was ignored while hiding.
        w.Player.TakeDamage(1f);
        Assert.Null(w.Player.HoldingItem);
        Assert.Equal(1, w.Count(MessageID.Player.ItemDropped));

        w.Player.UseHidingPlace(w.Get<HidingPlace>("Wardrobe"));
        // TakeItem is called on the player directly, so the refusal has to come from the player
        // and not from the item's own checks.
        w.Player.TakeItem(w.Get<CollectableInteractiveObject>("Wrench"));
        Assert.Null(w.Player.HoldingItem);
    }

    [Fact]
    public void Items_using_the_spawn_system_are_dealt_to_item_spawn_points_and_others_stay()
    {
        // Drawer Spot accepts only the Brass Key and Shelf Spot has no list. With two items for
        // two spots, just one deal places both: the key in the drawer and the fuse on the shelf.
        using var w = new WorldLevel("""
            - { name: Drawer Spot, position: [3, 0.8, 3], components: { ItemSpawnPoint: { allowedItems: [Brass Key] } } }
            - { name: Shelf Spot, position: [-3, 1.2, 3], components: { ItemSpawnPoint: {} } }
            - { name: Brass Key, components: { CollectableInteractiveObject: { itemID: Brass Key, useSpawnSystem: true } } }
            - { name: Fuse, components: { CollectableInteractiveObject: { itemID: Fuse, useSpawnSystem: true } } }
            - { name: Candle, position: [5, 0, 5], components: { CollectableInteractiveObject: { itemID: Candle } } }
            """);
        Assert.Equal(new Vector3(3, 0.8f, 3), w.Get<CollectableInteractiveObject>("Brass Key").Transform.Position);
        Assert.Equal(new Vector3(-3, 1.2f, 3), w.Get<CollectableInteractiveObject>("Fuse").Transform.Position);
        // The candle doesn't set useSpawnSystem, so it must keep its authored position.
        Assert.Equal(new Vector3(5, 0, 5), w.Get<CollectableInteractiveObject>("Candle").Transform.Position);
    }
}
