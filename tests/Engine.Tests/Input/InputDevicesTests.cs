/*
 * Checks that presses and releases arriving between frames are reported by InputDevices as clean
 * edges, for keys, mouse buttons and gamepad buttons alike. The first test feeds raw events and
 * calls BeginFrame itself, then turns each frame's three queries into one letter through Read and
 * Code. The second goes through InputScript and a full host frame and counts the edges.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Input;

public class InputDevicesTests
{
    public enum Device { Key, Mouse, Pad }

    static void Set(InputDevices d, Device device, bool down)
    {
        switch (device)
        {
            case Device.Key: d.SetKey(Key.E, down); break;
            case Device.Mouse: d.SetMouseButton(MouseButton.Left, down); break;
            case Device.Pad: d.SetGamepadButton(0, GamepadButton.South, down); break;
        }
    }

    /// <summary>
    /// The three queries go to Code together, which looks at down first, then up, then held. A
    /// frame that reports a press therefore reads P even if the button also counts as held.
    /// </summary>
    static char Read(InputDevices d, Device device) => device switch
    {
        Device.Key => Code(d.GetKeyDown(Key.E), d.GetKey(Key.E), d.GetKeyUp(Key.E)),
        Device.Mouse => Code(d.GetMouseButtonDown(MouseButton.Left), d.GetMouseButton(MouseButton.Left), d.GetMouseButtonUp(MouseButton.Left)),
        _ => Code(d.GetGamepadButtonDown(0, GamepadButton.South), d.GetGamepadButton(0, GamepadButton.South), d.GetGamepadButtonUp(0, GamepadButton.South)),
    };

    // P pressed this frame, H held, R released this frame, . up
    static char Code(bool down, bool held, bool up) => down ? 'P' : up ? 'R' : held ? 'H' : '.';

    /// <summary>
    /// In the row with "ud", the button is held when the gap brings a release and a new press.
    /// Frame 2 reports the release, the press is kept for frame 3, and the later "u" gives the R of
    /// frame 4.
    /// </summary>
    [Theory]
    // what happens between frames (d down, u up), one gap per frame; then what each frame reads
    [InlineData(new[] { "d", "", "u", "" }, "PHR.")]
    [InlineData(new[] { "du", "", "" }, "PR.")]           // a tap shorter than a frame
    [InlineData(new[] { "dudu", "" }, "PR")]              // two taps in one gap are one press
    [InlineData(new[] { "d", "ud", "", "u", "" }, "PRPR.")] // let go and pressed again while held
    [InlineData(new[] { "d", "udu", "" }, "PR.")]
    public void Presses_shorter_than_a_frame_count_as_one_press_and_one_release(string[] gaps, string expected)
    {
        foreach (var device in Enum.GetValues<Device>())
        {
            var d = new InputDevices();
            d.SetGamepadConnected(0, true);
            var seen = "";
            foreach (var gap in gaps)
            {
                foreach (var e in gap)
                    Set(d, device, e == 'd');
                // Events count for a frame only if they come before its BeginFrame, so the whole
                // gap is applied first.
                d.BeginFrame();
                seen += Read(d, device);
            }
            Assert.True(expected == seen, $"{device}: expected {expected}, read {seen}");
        }
    }

    [Fact]
    public void A_scripted_tap_between_two_frames_reaches_the_game_once()
    {
        using var t = new TestHost();
        // Both key events lie between 0.10 s and 0.12 s, so one Apply call delivers press and
        // release together.
        var script = InputScript.Parse(["0.101 key down E", "0.105 key up E", "0.2 click 10 10"], "tap.txt");
        int keyPresses = 0, keyReleases = 0, clicks = 0, clickReleases = 0;
        float elapsed = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            elapsed += 0.02f;
            // The script has to run before the frame, or its events would be seen one frame late.
            script.Apply(t.Host.Input, elapsed, 0.02f);
            t.Host.Frame(0.02f);
            var input = t.Host.Input;
            keyPresses += input.GetKeyDown(Key.E) ? 1 : 0;
            keyReleases += input.GetKeyUp(Key.E) ? 1 : 0;
            clicks += input.GetMouseButtonDown(MouseButton.Left) ? 1 : 0;
            clickReleases += input.GetMouseButtonUp(MouseButton.Left) ? 1 : 0;
        }
        Assert.Equal((1, 1, 1, 1), (keyPresses, keyReleases, clicks, clickReleases));
    }
}
