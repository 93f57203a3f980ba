/*
 * Runs a TestHost for UI tests, which build canvases and widgets in code, change the raw state of
 * the input devices and then step the host so that the change is seen. The click, key and pad
 * helpers each spend one frame with the button down and one with it up, while the finger helper
 * only sets the touch and leaves the stepping to its caller. Disposing the fixture disposes the
 * host it created.
 */
using System.Numerics;
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

/// <summary>Builds widgets in code and drives the mouse, fingers and gamepad a frame at a time.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 1280, int height = 720)
    {
        Test = new TestHost();
        Resize(width, height);
        SpriteLibrary.Register(Host);
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public InputDevices Input => Host.Input;
    public UIEventSystem Events => Host.GetSystem<UIEventSystem>();

    public void Resize(int width, int height)
    {
        // The cast needs a host on the headless platform; any other would throw here.
        var platform = (HeadlessPlatform)Host.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
    }

    public SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>A child with a rectangle placed from the top-left of its parent.</summary>
    public static SceneObject Child(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        // The parent is set before the rectangle is added, so anchor, size and position are given
        // to an object already in its place.
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var rt = obj.AddComponent<RectTransform>();
        rt.Anchor = AnchorPreset.TopLeft;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return obj;
    }

    public static T Widget<T>(SceneObject parent, string name, float x, float y, float w, float h) where T : Component, new() =>
        Child(parent, name, x, y, w, h).AddComponent<T>();

    public void Frame(float dt = 0.02f) => Host.Step(dt);

    public void Frames(int n) => Test.Frames(n);

    /// <summary>Moves the mouse to a window point and clicks there over two frames.</summary>
    public void Click(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Key(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public void PadButton(GamepadButton button)
    {
        // Pad 0 is connected before its button changes, and it stays connected after the call.
        Input.SetGamepadConnected(0, true);
        Input.SetGamepadButton(0, button, true);
        Frame();
        Input.SetGamepadButton(0, button, false);
        Frame();
    }

    public void Finger(int id, Vector2 position, TouchPhase phase) =>
        Input.SetTouches([new Touch { FingerId = id, Position = position, Phase = phase }]);

    public void Dispose() => Test.Dispose();
}
