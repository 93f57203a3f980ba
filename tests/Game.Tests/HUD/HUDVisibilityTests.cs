/*
 * Checks which HUD controls are on screen for touch, gamepad and keyboard with mouse, and which
 * key and words each hint gives. Each test builds its own HUDRoom, acts on it by keys, by moving
 * the player or by calling the game objects directly, and then reads the controls off room.Screen.
 * Simulated key changes are followed by frames before anything is asserted, because the HUD reacts
 * while frames are stepped.
 */
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.GUI;
using static DuskHouse.Game.Tests.HUD.HUDRoom;

namespace DuskHouse.Game.Tests.HUD;

public class HUDVisibilityTests
{
    [Theory]
    [InlineData(HUDInputMode.Touch, "", "")]
    [InlineData(HUDInputMode.Gamepad, "X", "Y")]
    [InlineData(HUDInputMode.KeyboardMouse, "E", "G")]
    public void Touch_shows_buttons_and_the_stick_while_the_keys_and_the_gamepad_show_what_to_press(HUDInputMode mode, string interactKey, string dropKey)
    {
        using var room = new HUDRoom(mode);
        var screen = room.Screen;
        bool touch = mode == HUDInputMode.Touch;
        Assert.Equal(mode, screen.InputMode);

        // the round has begun: the crosshair everywhere, the touch-only buttons and the stick on touch only
        Assert.True(screen.CrosshairControl!.IsBasicVisible);
        Assert.False(screen.CrosshairControl.IsInteractionVisible);
        Assert.Equal(touch, Shown(screen.PauseControl));
        Assert.Equal(touch, Shown(screen.CrouchControl));
        Assert.Equal(touch ? 1f : 0f, room.Get<CanvasGroup>("Touch Controls").Alpha);
        Assert.False(Shown(screen.DropControl));

        // looking at the key: its name, and a button on touch or what to press elsewhere
        room.LookAtKey();
        var interaction = screen.InteractionControl!;
        Assert.Equal("Front door key", interaction.ItemName);
        Assert.True(screen.CrosshairControl.IsInteractionVisible);
        Assert.Equal(touch, Shown(interaction.Button));
        Assert.Equal(!touch, Shown(interaction.Hint));
        // Captions are compared only where the hint is on screen. The gamepad row, for one,
        // expects the pair ("X", "Pick up").
        if (!touch)
            Assert.Equal((interactKey, "Pick up"), (interaction.Hint!.Caption, interaction.Hint.Text));

        // in hand: the held item's name and how to drop it
        room.TakeKey();
        var drop = screen.DropControl!;
        Assert.True(Shown(drop));
        Assert.Equal("Front door key", drop.ItemName);
        Assert.Equal(touch, Shown(drop.Button));
        Assert.Equal(!touch, Shown(drop.Hint));
        if (!touch)
            Assert.Equal((dropKey, "Drop"), (drop.Hint!.Caption, drop.Hint.Text));
        Assert.Empty(room.Problems);
    }

    [Fact]
    public void Holding_Alt_on_the_desktop_swaps_the_hints_for_the_touch_controls_and_letting_go_swaps_them_back()
    {
        using var room = new HUDRoom(HUDInputMode.KeyboardMouse);
        var drop = room.Screen.DropControl!;
        room.TakeKey();
        room.Key(Key.LeftAlt, true);
        // Alt is still held while these frames run, so the mode read below is the one in force
        // during the hold, not after a tap.
        room.Frames(2);
        Assert.Equal(HUDInputMode.Touch, room.Screen.InputMode);
        Assert.Equal(1f, room.Get<CanvasGroup>("Touch Controls").Alpha);
        Assert.True(Shown(room.Screen.PauseControl));
        Assert.True(Shown(drop.Button) && !Shown(drop.Hint));

        room.Key(Key.LeftAlt, false);
        room.Frames(2);
        Assert.Equal(HUDInputMode.KeyboardMouse, room.Screen.InputMode);
        Assert.Equal(0f, room.Get<CanvasGroup>("Touch Controls").Alpha);
        Assert.False(Shown(room.Screen.PauseControl));
        Assert.True(!Shown(drop.Button) && Shown(drop.Hint));

        // put down with the keys, taken again with the mouse as a finger: the button is back
        room.Tap(Key.G);
        room.Key(Key.LeftAlt, true);
        room.Frames(2);
        // No frame runs between this call and the assertion, so the drop control has to choose its
        // button while TakeItem is being handled.
        room.Player.TakeItem(room.Get<global::Game.Gameplay.CollectableInteractiveObject>("Brass Key"));
        Assert.True(Shown(drop.Button) && !Shown(drop.Hint));
    }

    [Fact]
    public void A_hint_names_the_key_the_input_map_binds_so_a_rebinding_shows_at_once()
    {
        using var room = new HUDRoom(HUDInputMode.KeyboardMouse);
        var text = File.ReadAllText(Path.Combine(TestHost.FindGameContent(), "Project", "Input.yaml"));
        // The search text stops before the closing bracket, so further keys bound in the same list
        // stay as they are.
        var rebound = text.Replace("Interact: { positive: [E]", "Interact: { positive: [Q]")
            .Replace("Disarm: { positive: [F]", "Disarm: { positive: [LeftControl]");
        // Replace returns the text unchanged when it finds no match. This catches an Input.yaml
        // whose layout has changed so that neither replacement applies, which would otherwise show
        // up only as a puzzling caption failure.
        Assert.NotEqual(text, rebound);
        // The map is swapped after the room has been built, so the hints must take their captions
        // from the map in force and not from one read at start-up.
        room.Host.GetSystem<VirtualInput>().Apply(InputMap.Parse(rebound, "rebound Input.yaml"));

        room.LookAtKey();
        Assert.Equal("Q", room.Screen.InteractionControl!.Hint!.Caption);
        room.Tap(Key.Q);
        Assert.NotNull(room.Player.HoldingItem);

        room.Get<global::Game.Gameplay.Trap>("Trap").Catch(room.Player);
        room.Frames(1);
        // The caption is made for reading: the binding LeftControl appears as "Ctrl", with "Hold"
        // in front because escaping needs the key kept down.
        Assert.Equal(("Hold Ctrl", "Break free"), (room.Screen.TrapEscapeControl!.Hint!.Caption, room.Screen.TrapEscapeControl.Hint.Text));
    }

    [Theory]
    [InlineData(HUDInputMode.Gamepad, "B")]
    [InlineData(HUDInputMode.KeyboardMouse, "C")]
    public void Without_touch_the_crouch_hint_shows_only_by_the_low_beam(HUDInputMode mode, string key)
    {
        using var room = new HUDRoom(mode);
        var crouch = room.Screen.CrouchControl!;
        Assert.False(Shown(crouch));
        // Only z differs between the two places, 2.6 by the beam and 0 away from it, so the hint's
        // change comes from the beam alone.
        StandAt(room, 0.8f, 2.6f);
        Assert.True(Shown(crouch));
        Assert.Equal((key, "Crouch"), (crouch.Hint!.Caption, crouch.Hint.Text));
        StandAt(room, 0.8f, 0f);
        Assert.False(Shown(crouch));
    }

    /// <summary>
    /// Puts the player at floor height by writing the transform instead of walking. The physics is
    /// synchronised before any frame runs, so that those three frames already work with the new
    /// place.
    /// </summary>
    static void StandAt(HUDRoom room, float x, float z)
    {
        room.Player.Transform.Position = new System.Numerics.Vector3(x, 0f, z);
        Physics.SyncTransforms();
        room.Frames(3);
    }
}
