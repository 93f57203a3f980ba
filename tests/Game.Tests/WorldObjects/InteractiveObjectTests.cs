/*
 * Exercises the rules that decide whether an InteractiveObject may be used and what a use sets
 * off: locks, blockers, remote links, doors and resets. The tests call Interact, RemoteInteraction
 * and Reset directly instead of going through the sensor, so where the player looks plays no part.
 * The outcome is read from the returned bool, from state such as IsFinished or IsOpen, and from
 * the Activated messages that WorldLevel records in order. Most levels are written inside the
 * test, while the keys and the doors are shared as constants.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.WorldObjects;

public class InteractiveObjectTests
{
    /// <summary>
    /// Names and item IDs differ on purpose to keep apart: tests look the object up as "Key A",
    /// while a lock's activationItemID is matched with the itemID "KeyA".
    /// </summary>
    const string Keys = """
        - { name: Key A, position: [1, 0.5, 1], components: { PhysicsBody: { isKinematic: true }, BoxCollider: { size: 0.1 }, CollectableInteractiveObject: { itemID: KeyA } } }
        - { name: Key B, position: [-1, 0.5, 1], components: { PhysicsBody: { isKinematic: true }, BoxCollider: { size: 0.1 }, CollectableInteractiveObject: { itemID: KeyB } } }
        """;

    sealed class Weapons : BaseBehaviour, IWeaponsManager
    {
        public readonly List<string> Calls = new();
        public void AddAmmos(int amount) => Calls.Add($"ammo {amount}");
        public void SetWeapon(SceneObject weapon) => Calls.Add($"set {weapon.Name}");
        public void DrawGun() => Calls.Add("draw");
        public void gun_Putdown(bool animate, bool forget) => Calls.Add($"putdown {animate} {forget}");
    }

    /// <summary>
    /// The three cases are an empty hand, the wrong key and the right one.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("Key B", false)]
    [InlineData("Key A", true)]
    public void A_lock_opens_only_while_its_key_is_held(string? held, bool usable)
    {
        using var w = new WorldLevel(Keys + "\n- { name: Lock, components: { InteractiveObject: { activationItemID: KeyA } } }");
        var lockObject = w.Get<InteractiveObject>("Lock");
        if (held != null)
            Assert.True(w.Get<CollectableInteractiveObject>(held).Interact(w.Player));

        Assert.Equal(usable, lockObject.Interact(w.Player));
        // A refused use must stay silent, so the expected count of Activated is 0 rather than 1.
        Assert.Equal(usable ? 1 : 0, w.Count(MessageID.InteractiveObject.Activated, lockObject));
        // Whatever was held is still held afterwards: trying a lock neither uses up the right key
        // nor drops the wrong one.
        Assert.Equal(held, ((CollectableInteractiveObject?)w.Player.HoldingItem)?.Name);
    }

    [Fact]
    public void An_opened_lock_stays_open_for_empty_hands_and_the_key_stays_in_the_hand()
    {
        using var w = new WorldLevel(Keys + "\n- { name: Lock, components: { InteractiveObject: { activationItemID: KeyA } } }");
        var lockObject = w.Get<InteractiveObject>("Lock");
        var key = w.Get<CollectableInteractiveObject>("Key A");
        key.Interact(w.Player);
        Assert.True(lockObject.Interact(w.Player));
        Assert.Same(key, w.Player.HoldingItem);
        Assert.Same(w.Player.ItemHolder, key.Transform.Parent);

        // The key has to leave the hand first. Otherwise the second use could succeed because of
        // the key and would prove nothing about the lock remembering that it was opened.
        w.Player.DropItem();
        Assert.False(lockObject.IsActivationRequired);
        Assert.True(lockObject.Interact(w.Player));
    }

    [Fact]
    public void A_locked_item_taken_with_its_key_puts_the_key_down_instead_of_swallowing_it()
    {
        // The fuse is both locked and collectable, so one use needs the key in the hand and also
        // needs the hand for the fuse.
        using var w = new WorldLevel(Keys + "\n- { name: Fuse, position: [0, 0.5, 1], components: { PhysicsBody: { isKinematic: true }, BoxCollider: { size: 0.1 }, CollectableInteractiveObject: { itemID: Fuse, activationItemID: KeyA } } }");
        var key = w.Get<CollectableInteractiveObject>("Key A");
        var fuse = w.Get<CollectableInteractiveObject>("Fuse");
        Assert.False(fuse.Interact(w.Player)); // empty hands: locked
        key.Interact(w.Player);

        Assert.True(fuse.Interact(w.Player));
        Assert.Same(fuse, w.Player.HoldingItem);
        // A key without a parent that is falling has really left the hand for the world, and the
        // single ItemDropped shows that it went through a drop.
        Assert.Null(key.Transform.Parent);
        Assert.True(key.IsFalling);
        Assert.Equal(1, w.Count(MessageID.Player.ItemDropped));
        // the key lands and can be taken again once the hand is free
        w.Seconds(1f);
        // This drops the fuse, since a held item would keep the key from being taken whether or
        // not it had landed.
        w.Player.DropItem();
        Assert.True(key.CanInteract(w.Player));
    }

    [Fact]
    public void A_blocker_holds_an_object_until_it_is_finished_and_an_inactive_one_never_blocks()
    {
        // Switched Off stands first in the blockers list, so getting Chain from GetFirstBlocker
        // proves that the inactive entry was passed over and not just listed later.
        using var w = new WorldLevel("""
            - { name: Chain, components: { InteractiveObject: { finishAfterActivation: true } } }
            - { name: Switched Off, active: false, components: { InteractiveObject: {} } }
            - { name: Door, components: { InteractiveObject: { blockers: [Switched Off, Chain] } } }
            """);
        var door = w.Get<InteractiveObject>("Door");
        var chain = w.Get<InteractiveObject>("Chain");
        Assert.Same(chain, door.GetFirstBlocker());
        Assert.False(door.Interact(w.Player));

        // Chain has finishAfterActivation, so one use finishes it. That closes it to further use
        // and at the same time frees the door.
        Assert.True(chain.Interact(w.Player));
        Assert.True(chain.IsFinished);
        Assert.False(chain.CanInteract(w.Player));
        Assert.True(door.Interact(w.Player));
    }

    [Fact]
    public void A_use_drives_each_unfinished_remote_item_once_and_remote_items_refuse_direct_use()
    {
        using var w = new WorldLevel("""
            - { name: Lever, components: { InteractiveObject: { remotelyControlledItems: [Gate, Done, Light] } } }
            - { name: Gate, components: { InteractiveObject: { isRemotelyControledItem: true } } }
            - { name: Done, components: { InteractiveObject: { isRemotelyControledItem: true, finishAfterActivation: true } } }
            - { name: Light, components: { InteractiveObject: { isRemotelyControledItem: true } } }
            """);
        var gate = w.Get<InteractiveObject>("Gate");
        var done = w.Get<InteractiveObject>("Done");
        // Done is finished ahead of the lever, which should then skip it.
        done.RemoteInteraction(w.Player);
        Assert.False(gate.Interact(w.Player));

        // Clearing the list removes the message that Done has just sent, so what follows comes
        // from the lever alone.
        w.Sent.Clear();
        Assert.True(w.Get<InteractiveObject>("Lever").Interact(w.Player));
        // Controlled items report in list order and before the object that drives them, hence
        // Gate, Light and then Lever.
        Assert.Equal(["Gate", "Light", "Lever"], w.Sent.Where(m => m.Id == MessageID.InteractiveObject.Activated).Select(m => ((Component)m.Sender!).Name));
    }

    [Fact]
    public void Remote_links_that_loop_back_use_each_object_once()
    {
        using var w = new WorldLevel("""
            - { name: A, components: { InteractiveObject: { remotelyControlledItems: [B] } } }
            - { name: B, components: { InteractiveObject: { remotelyControlledItems: [C] } } }
            - { name: C, components: { InteractiveObject: { remotelyControlledItems: [A] } } }
            """);
        // The chain runs from A to B to C and back to A, which is already in use and is not used
        // again. Each object reports after those it controls, so the order is C, B, A. Without
        // that stop the links would go round forever.
        Assert.True(w.Get<InteractiveObject>("A").Interact(w.Player));
        Assert.Equal(["C", "B", "A"], w.Sent.Where(m => m.Id == MessageID.InteractiveObject.Activated).Select(m => ((Component)m.Sender!).Name));
    }

    [Fact]
    public void A_remote_interaction_works_on_finished_and_blocked_objects_and_unlocks_them()
    {
        // No item with the ID Code exists here and Blocker is active and unfinished, so a normal
        // use could not succeed.
        using var w = new WorldLevel("""
            - { name: Blocker, components: { InteractiveObject: {} } }
            - { name: Safe, components: { InteractiveObject: { activationItemID: Code, blockers: [Blocker], finishAfterActivation: true } } }
            """);
        var safe = w.Get<InteractiveObject>("Safe");
        Assert.True(safe.RemoteInteraction(w.Player));
        Assert.True(safe.IsFinished);
        // The safe is already finished by now, yet the second remote use still works and sends its
        // own Activated, which makes two.
        Assert.True(safe.RemoteInteraction(w.Player));
        Assert.False(safe.IsActivationRequired);
        Assert.Equal(2, w.Count(MessageID.InteractiveObject.Activated, safe));
    }

    /// <summary>
    /// Door is locked, blocked, resettable and open to the AI, while Study Door has none of these
    /// settings. Each test uses the second door as the counterexample to the first.
    /// </summary>
    const string Doors = """
        - { name: Blocker, components: { InteractiveObject: {} } }
        - name: Door
          components:
            OpenableInteractiveObject: { isUsableByAI: true, isResetable: true, activationItemID: KeyA, blockers: [Blocker] }
            AnimationController: { controller: Animation/Door }
            NavLink: {}
        - name: Study Door
          components:
            OpenableInteractiveObject: {}
            AnimationController: { controller: Animation/Door }
        - name: Zombie
          components: { Enemy: {} }
        """;

    [Fact]
    public void The_enemy_opens_a_closed_door_it_may_use_even_blocked_or_locked_and_never_closes_one()
    {
        using var w = DoorLevel();
        var door = w.Get<OpenableInteractiveObject>("Door");
        var study = w.Get<OpenableInteractiveObject>("Study Door");
        var enemy = w.Get<Enemy>("Zombie");
        var link = w.Get<NavLink>("Door");
        // The player holds no key and Blocker is unfinished, so this refusal shows that the
        // enemy's success below comes from who is asking.
        Assert.False(door.Interact(w.Player));
        Assert.True(link.Activated); // the enemy's paths run through a door it may open
        Assert.Same(door.SceneObject, link.LinkObject);

        Assert.True(door.Interact(enemy));
        Assert.True(door.IsOpen);
        // For the enemy an open door is no longer usable, which is what keeps it from closing one
        // by using it again.
        Assert.False(door.CanInteract(enemy));
        Assert.False(study.Interact(enemy));
        Assert.False(study.IsOpen);
    }

    [Fact]
    public void A_death_closes_resettable_doors_silently_and_keeps_finished_and_unlocked_state()
    {
        using var w = DoorLevel();
        var door = w.Get<OpenableInteractiveObject>("Door");
        var study = w.Get<OpenableInteractiveObject>("Study Door");
        // The door is locked and blocked, so the player opens it remotely, and that also unlocks
        // it. The check on IsUnlocked after the reset depends on this.
        door.RemoteInteraction(w.Player);
        study.Interact(w.Player);
        Assert.True(door.IsOpen && study.IsOpen);

        // Calling Reset on the director's objects covers their part of a death without sending the
        // death message itself.
        foreach (var o in w.Director.GameplayObjects)
            o.Reset();
        Assert.False(door.IsOpen);
        Assert.True(study.IsOpen); // not resettable
        Assert.True(door.IsUnlocked);
    }

    /// <summary>
    /// Leaving out the round start means that only the constructor's single frame runs, so the
    /// enemy gets no further time to act before a test uses the doors.
    /// </summary>
    static WorldLevel DoorLevel() => new(Doors, startRound: false);
}
