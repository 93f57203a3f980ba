/*
 * Polls raylib's input once per frame and writes it into the engine's InputDevices under the
 * engine's own key, button and axis names. Two static key tables are built when the type is first
 * used: one leads from engine key to device key and serves the polling, the other is its inverse
 * and serves the queue of pressed codes. Pump drains that queue, polls the mapped keys, then
 * passes on the mouse and the connected gamepads. Three small arrays carry state from one Pump to
 * the next: which keys were down, which pads were connected and which triggers have moved.
 */
using System.Numerics;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlMouse = Raylib_cs.MouseButton;

namespace DuskHouse.Engine.Raylib;

/// <summary>Copies the window's keyboard, mouse and gamepads into the engine's input state.</summary>
sealed class InputMapper
{
    /// <summary>
    /// Must stay above the reverse table: static fields initialize in textual order, and that one
    /// is built from this.
    /// </summary>
    static readonly RlKey[] keys = BuildKeys();
    static readonly Key[] fromDevice = BuildReverse(keys);

    /// <summary>
    /// raylib's Trigger1 buttons are the shoulder bumpers; the analogue triggers below them are
    /// read as axes in Pump instead.
    /// </summary>
    static readonly (GamepadButton Engine, RlPad Device)[] buttons =
    [
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Back, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp), (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
        (GamepadButton.Guide, RlPad.Middle),
    ];

    /// <summary>
    /// Indexed by engine key: what polling found at the end of the last Pump, so the queue loop can
    /// tell a new press from a key already held.
    /// </summary>
    readonly bool[] pumpedDown = new bool[(int)Key.Count];
    readonly bool[] connected = new bool[InputDevices.MaxGamepads];
    // some drivers report a resting trigger as 0 instead of -1 until it is first pressed
    readonly bool[,] triggerMoved = new bool[InputDevices.MaxGamepads, 2];

    static RlKey[] BuildKeys()
    {
        // A new array is all zeros, which is RlKey.Null, so an engine key given no entry below
        // counts as unmapped and is skipped by both BuildReverse and Pump.
        var map = new RlKey[(int)Key.Count];
        // The loops rely on both enums numbering letters, digits and function keys consecutively;
        // reordering the engine's Key inside such a run would silently mismatch keys.
        for (int i = 0; i < 26; i++)
            map[(int)Key.A + i] = RlKey.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Alpha0 + i] = RlKey.Zero + i;
            map[(int)Key.Keypad0 + i] = RlKey.Kp0 + i;
        }
        for (int i = 0; i < 12; i++)
            map[(int)Key.F1 + i] = RlKey.F1 + i;
        map[(int)Key.Space] = RlKey.Space;
        map[(int)Key.Enter] = RlKey.Enter;
        map[(int)Key.Escape] = RlKey.Escape;
        map[(int)Key.Backspace] = RlKey.Backspace;
        map[(int)Key.Tab] = RlKey.Tab;
        map[(int)Key.LeftShift] = RlKey.LeftShift;
        map[(int)Key.RightShift] = RlKey.RightShift;
        map[(int)Key.LeftControl] = RlKey.LeftControl;
        map[(int)Key.RightControl] = RlKey.RightControl;
        map[(int)Key.LeftAlt] = RlKey.LeftAlt;
        map[(int)Key.RightAlt] = RlKey.RightAlt;
        map[(int)Key.Up] = RlKey.Up;
        map[(int)Key.Down] = RlKey.Down;
        map[(int)Key.Left] = RlKey.Left;
        map[(int)Key.Right] = RlKey.Right;
        map[(int)Key.Insert] = RlKey.Insert;
        map[(int)Key.Delete] = RlKey.Delete;
        map[(int)Key.Home] = RlKey.Home;
        map[(int)Key.End] = RlKey.End;
        map[(int)Key.PageUp] = RlKey.PageUp;
        map[(int)Key.PageDown] = RlKey.PageDown;
        map[(int)Key.Minus] = RlKey.Minus;
        map[(int)Key.Equals] = RlKey.Equal;
        map[(int)Key.Comma] = RlKey.Comma;
        map[(int)Key.Period] = RlKey.Period;
        map[(int)Key.Slash] = RlKey.Slash;
        map[(int)Key.Backslash] = RlKey.Backslash;
        map[(int)Key.Semicolon] = RlKey.Semicolon;
        map[(int)Key.Apostrophe] = RlKey.Apostrophe;
        map[(int)Key.LeftBracket] = RlKey.LeftBracket;
        map[(int)Key.RightBracket] = RlKey.RightBracket;
        map[(int)Key.Grave] = RlKey.Grave;
        map[(int)Key.KeypadEnter] = RlKey.KpEnter;
        return map;
    }

    static Key[] BuildReverse(RlKey[] map)
    {
        // The table needs a slot for the highest mapped device code. Here that is right Alt, 346,
        // so the size comes to 347.
        int size = 0;
        for (int k = 0; k < map.Length; k++)
            size = Math.Max(size, (int)map[k] + 1);
        // Device codes without an engine key keep the enum's zero value. The loop below starts at
        // 1 because engine value 0 stands for no key.
        var reverse = new Key[size];
        for (int k = 1; k < map.Length; k++)
            if (map[k] != RlKey.Null)
                reverse[(int)map[k]] = (Key)k;
        return reverse;
    }

    /// <summary>
    /// Call once per frame: raylib's mouse movement and wheel are per-frame amounts, and a second
    /// call in the same frame would hand them on twice.
    /// </summary>
    public void Pump(InputDevices input)
    {
        // the window queues every press since the last frame: a key tapped and let go in between is down in the
        // queue but no longer down now, and still counts as one press and one release
        for (int code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            // The unsigned cast rejects negative codes and those past the table in one test. Right
            // Super, 347, lies just outside and is dropped, while the loop goes on to the next
            // queued code.
            if ((uint)code >= (uint)fromDevice.Length)
                continue;
            var key = fromDevice[code];
            // A key held at the last Pump is not pressed again here; its current state comes from
            // the polling below.
            if (key != Key.None && !pumpedDown[(int)key])
                input.SetKey(key, true);
        }
        // Runs after the queue so that the current state has the last word: for a key tapped
        // between frames the queue sends true, then this sends false.
        for (int k = 1; k < keys.Length; k++)
        {
            if (keys[k] == RlKey.Null)
                continue;
            bool down = Raylib_cs.Raylib.IsKeyDown(keys[k]);
            input.SetKey((Key)k, down);
            pumpedDown[k] = down;
        }

        input.SetMousePosition(Raylib_cs.Raylib.GetMousePosition());
        var delta = Raylib_cs.Raylib.GetMouseDelta();
        if (delta != Vector2.Zero)
            input.AddMouseDelta(delta);
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            input.AddMouseWheel(wheel);
        input.SetMouseButton(MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Left));
        input.SetMouseButton(MouseButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Right));
        input.SetMouseButton(MouseButton.Middle, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Middle));

        for (int pad = 0; pad < InputDevices.MaxGamepads; pad++)
        {
            bool available = Raylib_cs.Raylib.IsGamepadAvailable(pad);
            if (available != connected[pad])
            {
                // names are asked only on a plug or unplug, so a frame builds no strings
                connected[pad] = available;
                // A newly plugged pad may rest its triggers differently, so what was learned about
                // the previous one is dropped.
                triggerMoved[pad, 0] = triggerMoved[pad, 1] = false;
                input.SetGamepadConnected(pad, available, available ? Raylib_cs.Raylib.GetGamepadName_(pad) ?? "Gamepad" : "Gamepad");
            }
            if (!available)
                continue;
            input.SetGamepadAxis(pad, GamepadAxis.LeftX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX));
            // raylib reports a stick pushed up as negative; the sign is turned so that up is
            // positive, and -1 becomes 1.
            input.SetGamepadAxis(pad, GamepadAxis.LeftY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY));
            input.SetGamepadAxis(pad, GamepadAxis.RightX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX));
            input.SetGamepadAxis(pad, GamepadAxis.RightY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY));
            input.SetGamepadAxis(pad, GamepadAxis.LeftTrigger, Trigger(pad, 0, RlAxis.LeftTrigger));
            input.SetGamepadAxis(pad, GamepadAxis.RightTrigger, Trigger(pad, 1, RlAxis.RightTrigger));
            for (int b = 0; b < buttons.Length; b++)
                input.SetGamepadButton(pad, buttons[b].Engine, Raylib_cs.Raylib.IsGamepadButtonDown(pad, buttons[b].Device));
        }
    }

    /// <summary>
    /// Turns raylib's trigger range of -1 to 1 into 0 to 1; which is 0 for the left trigger and 1
    /// for the right, matching the second index of triggerMoved.
    /// </summary>
    float Trigger(int pad, int which, RlAxis axis)
    {
        float raw = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, axis);
        if (raw != 0f)
            triggerMoved[pad, which] = true;
        // A raw -1 gives 0, 0 gives 0.5 and 1 gives 1. Without the flag, a trigger resting at raw
        // 0 would read as half pressed; once it has moved, a raw 0 really is the halfway point.
        return triggerMoved[pad, which] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }
}
