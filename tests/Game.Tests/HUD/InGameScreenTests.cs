/*
 * Exercises the in-game screen as a whole: hiding, being seized, weapons, traps, messages, door
 * use and the end of its subscriptions. Events reach the screen in two ways, by real input through
 * HUDRoom or by sending the game's message directly where playing the situation out would take too
 * long. Timed behaviour is bracketed by stepping just short of a limit and then just past it.
 * Every test owns its room, so nothing carries over between them.
 */
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.GUI;
using static DuskHouse.Game.Tests.HUD.HUDRoom;

namespace DuskHouse.Game.Tests.HUD;

public class InGameScreenTests
{
    /// <summary>
    /// A storable item that exists only to be named in an ItemTaken message. Its Transform throws,
    /// so a handler that reached for the item's place in the world would fail the test.
    /// </summary>
    sealed class Shells : IPlayerItem, IStorableItem
    {
        public string ItemID => "Shells";
        public bool UseSpawnSystem => false;
        public Transform Transform => throw new NotSupportedException();
        public void Spawn(ItemSpawnPoint spawnPoint) { }
        public void Take(global::Game.Gameplay.Player player) { }
        public void Drop(global::Game.Gameplay.Player player) { }
    }

    /// <summary>
    /// Moves the player in front of the wardrobe. The physics has to be synchronised before the
    /// frames run, since the transform is written directly.
    /// </summary>
    static void StandAtWardrobe(HUDRoom room)
    {
        room.Player.Transform.Position = new System.Numerics.Vector3(-1.7f, 0f, -1.2f);
        Physics.SyncTransforms();
        room.Frames(3);
    }

    /// <summary>
    /// Reads the label drawn on the key cap and not the hint's Caption, so a cap that was not
    /// redrawn after a change is noticed. A renamed child ends in a null reference here.
    /// </summary>
    static string KeyCap(HUDHintControl hint) =>
        hint.SceneObject.FindChild("KeyCap/Key")!.GetComponent<DuskHouse.Engine.UI.Label>()!.Text;

    [Fact]
    public void Hiding_puts_away_the_held_item_and_the_prompt_and_leaving_brings_them_back()
    {
        using var room = new HUDRoom();
        var screen = room.Screen;
        room.TakeKey();
        StandAtWardrobe(room);
        Assert.True(Shown(screen.HideControl!.Hint));
        Assert.Equal(("H", "Hide"), (screen.HideControl.Hint!.Caption, screen.HideControl.Hint.Text));
        Assert.Equal("H", KeyCap(screen.HideControl.Hint));
        // The switch is announced by message because the player stands at the wardrobe. It puts a
        // prompt on screen beside the held item, so that hiding has both to put away and leaving
        // has both to bring back.
        Messages.Send(MessageID.InteractiveObject.Enter, room.Get<InteractiveObject>("Light Switch"), room.Player);
        Assert.True(Shown(screen.DropControl) && Shown(screen.InteractionControl!.Hint));

        // One key does both jobs: the first tap hides the player and the second, below, lets the
        // player out.
        room.Tap(Key.H);
        Assert.True(room.Player.IsHidden);
        Assert.False(Shown(screen.DropControl));
        Assert.False(Shown(screen.InteractionControl));
        Assert.False(Shown(screen.CrosshairControl));
        Assert.Equal(("H", "Leave"), (screen.HideControl.Hint.Caption, screen.HideControl.Hint.Text)); // the way out stays, on the same key
        Assert.Equal("H", KeyCap(screen.HideControl.Hint)); // what the cap really shows

        room.Tap(Key.H);
        Assert.False(room.Player.IsHidden);
        Assert.True(Shown(screen.DropControl) && Shown(screen.InteractionControl!.Hint) && Shown(screen.CrosshairControl));
    }

    [Fact]
    public void While_a_scare_holds_the_player_in_the_wardrobe_neither_the_way_out_nor_the_pause_menu_is_offered()
    {
        using var room = new HUDRoom(HUDInputMode.Gamepad);
        var place = room.Get<HidingPlace>("Wardrobe Front");
        var scare = new SceneObject("Scare").AddComponent<DuskHouse.Game.Tests.WorldObjects.TestScare>();
        // The field is private, so it is set by reflection, and renaming it breaks this line at
        // run time and not at compile time. It must be set before the player hides, because hiding
        // is what starts the scare.
        typeof(HidingPlace).GetField("m_ScaryObject", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(place, scare);
        StandAtWardrobe(room);
        PressPad(room, GamepadButton.LeftShoulder); // hide: the scare starts, for a second
        Assert.True(room.Player.IsHidden && scare.IsRunning);
        Assert.False(Shown(room.Screen.HideControl!.Hint));
        PressPad(room, GamepadButton.Start);
        Assert.False(room.Frontend.IsDisplayed<StandalonePauseView>());

        // Just past the one second the scare lasts. The same Start press that did nothing before
        // now opens the menu, which shows that the scare was what blocked it.
        room.Seconds(1.1f);
        Assert.Equal("Leave", room.Screen.HideControl.Hint!.Text);
        PressPad(room, GamepadButton.Start);
        Assert.True(room.Frontend.IsDisplayed<StandalonePauseView>());
    }

    /// <summary>
    /// Holds the button down for one frame and up for one, so that both the press and the release
    /// are seen by a frame and a later press counts as a new one.
    /// </summary>
    static void PressPad(HUDRoom room, GamepadButton button)
    {
        room.Host.Input.SetGamepadButton(0, button, true);
        room.Frames(1);
        room.Host.Input.SetGamepadButton(0, button, false);
        room.Frames(1);
    }

    [Fact]
    public void Seized_while_hidden_nothing_comes_back_when_the_hiding_place_is_left()
    {
        using var room = new HUDRoom();
        room.TakeKey();
        StandAtWardrobe(room);
        room.Tap(Key.H);
        // The seizure comes while the player is still hidden. Leaving normally brings the controls
        // back, so this order checks that being seized outranks that.
        Messages.Send(MessageID.Player.Paralyzed, room.Player, null);
        Assert.False(Shown(room.Screen.HideControl));
        // Called directly because the hide control, the player's own way out, is gone by now.
        room.Player.LeaveHidingPlace(room.Player.HidingPlace!);
        room.Frames(2);
        Assert.False(Shown(room.Screen.DropControl));
        Assert.False(Shown(room.Screen.CrosshairControl));

        // Respawning ends the seizure for the HUD, and the crosshair is back without a frame being
        // stepped.
        Messages.Send(MessageID.Player.Respawned, room.Director.SpawnManager, room.Player);
        Assert.True(room.Screen.CrosshairControl!.IsBasicVisible);
    }

    [Fact]
    public void Weapons_traps_a_knocked_down_enemy_and_stored_items_each_get_their_control()
    {
        using var room = new HUDRoom();
        var screen = room.Screen;
        // A bare object as sender is enough, so the attack control follows the message alone and
        // needs no real weapon.
        Messages.Send(MessageID.Weapon.Armed, new object(), null);
        Assert.True(Shown(screen.AttackControl));
        Assert.Equal(("LMB", "Shoot"), (screen.AttackControl!.Hint!.Caption, screen.AttackControl.Hint.Text));
        Messages.Send(MessageID.Weapon.Disarmed, new object(), null);
        Assert.False(Shown(screen.AttackControl));

        var trap = room.Get<Trap>("Trap");
        Messages.Send(MessageID.Trap.Triggered, trap, null);
        // The control must hold the very trap that sent the message, since the escape is worked on
        // that one.
        Assert.Same(trap, screen.TrapEscapeControl!.Trap);
        Assert.Equal(("Hold F", "Break free"), (screen.TrapEscapeControl.Hint!.Caption, screen.TrapEscapeControl.Hint.Text));

        Messages.Send(MessageID.Player.ItemTaken, room.Player, new Shells());
        // A stored item is not carried in the hand, so taking it must not offer a drop.
        Assert.False(Shown(screen.DropControl));

        room.Seconds(10.2f); // past the round's first thought
        // The number sent with the message ends up in the text: 7 gives "You have 7 seconds."
        Messages.Send(MessageID.Enemy.KnockedDown, null, 7);
        Assert.Equal("It's down. You have 7 seconds.", screen.MessageControl!.Text);
        // The message is still up after 4.8 s and gone after 5.1 s, which pins its time on screen
        // to about five seconds.
        room.Seconds(4.8f);
        Assert.True(screen.MessageControl.IsShowingText);
        room.Seconds(0.3f);
        Assert.False(Shown(screen.MessageControl));
    }

    [Fact]
    public void The_players_thoughts_and_what_a_use_did_are_shown_as_messages()
    {
        using var room = new HUDRoom();
        var message = room.Screen.MessageControl!;
        room.Seconds(4.1f); // the first thought comes four seconds into the round
        Assert.Equal("Where am I? The door won't open... I need another way out.", message.Text);
        Assert.True(message.IsShowingText);

        Assert.True(room.Get<InteractiveObject>("Light Switch").Interact(room.Player));
        Assert.Equal("The lights flicker back on.", message.Text);
        // This message is gone within 3.1 s, sooner than the knock-down message, which is still up
        // after 4.8 s.
        room.Seconds(3.1f);
        Assert.False(Shown(message));
    }

    [Fact]
    public void A_refused_use_says_why_then_fades_and_the_key_in_hand_opens_the_door()
    {
        using var room = new HUDRoom();
        var interaction = room.Screen.InteractionControl!;
        var door = room.Get<OpenableInteractiveObject>("Cupboard Door");
        room.TakeKey();
        room.Tap(Key.G); // the key goes back down: empty hands
        // Turns the view to the cupboard door. The wait that follows gives the prompt time to
        // change to it.
        room.Player.GetComponent<LookControl>()!.Turn(90f, 0f);
        room.Seconds(0.4f);
        Assert.Same(door, interaction.Interaction);
        Assert.Equal("Open", interaction.Hint!.Text);

        room.Tap(Key.E);
        Assert.False(door.IsOpen);
        Assert.Equal("It's locked. I need a key.", interaction.HintText);
        room.Seconds(3.4f);
        // The hint is judged by the alpha of its cross-fade, which must have reached exactly zero,
        // and not by whether the control is shown.
        Assert.Equal(0f, room.Get<DuskHouse.Engine.UI.Label>("TextHint").CrossFadeTint.A);
    }

    /// <summary>
    /// The key is kept in hand, so the locked door opens and each accepted use toggles it. The
    /// first press opens it, the second after 0.3 s is dropped, and then E closes it and E opens it
    /// again with no wait between.
    /// </summary>
    [Fact]
    public void Touch_clicks_half_a_second_apart_count_once_but_the_interact_key_is_not_held_back()
    {
        using var room = new HUDRoom(HUDInputMode.Touch);
        var interaction = room.Screen.InteractionControl!;
        var door = room.Get<OpenableInteractiveObject>("Cupboard Door");
        room.TakeKey();
        room.Player.GetComponent<LookControl>()!.Turn(90f, 0f);
        room.Seconds(0.4f);
        Assert.Same(door, interaction.Interaction);
        Assert.True(Shown(interaction.Button));

        interaction.Button!.Press();
        room.Seconds(0.3f);
        interaction.Button.Press();
        // Had the second press counted, the door would be closed again.
        Assert.True(door.IsOpen); // the second touch came too soon

        room.Tap(Key.E);
        Assert.False(door.IsOpen);
        room.Tap(Key.E);
        Assert.True(door.IsOpen);
    }

    [Fact]
    public void The_screen_listens_to_its_twenty_one_messages_until_the_level_ends()
    {
        using var room = new HUDRoom();
        // The count is exact, so adding or removing a subscription on the screen means changing
        // this number and the test's name.
        Assert.Equal(21, room.Screen.SubscriptionCount);
        room.Screen.Deinitialize();
        // With the screen still listening, this message would show the attack control, so a
        // control that stays hidden proves the subscription is gone.
        Messages.Send(MessageID.Weapon.Armed, new object(), null);
        Assert.False(Shown(room.Screen.AttackControl));
    }
}
