using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// The root of one screen of widgets. Its children are laid out in canvas units of
/// <see cref="ReferenceResolution"/>, scaled to the window; canvases draw in <see cref="SortOrder"/>, lowest first,
/// and the highest takes the pointer first. A canvas under another canvas is just part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public float ScaleFactor = 1f;
    public int SortOrder;
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Window pixels per canvas unit, from the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; } = new(1280f, 720f);

    /// <summary>True unless it lies under another canvas.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) == null;

    protected internal override void OnEnable()
    {
        Layout(new Vector2(Application.ScreenWidth, Application.ScreenHeight));
        Host.GetSystem<UIEventSystem>().Register(this);
    }

    protected internal override void OnDisable() => Host.FindSystem<UIEventSystem>()?.Unregister(this);

    /// <summary>Fits the canvas to a window of <paramref name="screen"/> pixels.</summary>
    public void Layout(Vector2 screen)
    {
        screen = Vector2.Max(screen, Vector2.One);
        float scale;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            scale = ScaleFactor;
        }
        else
        {
            // blending in log space treats doubling the width and halving the height alike
            var reference = Vector2.Max(ReferenceResolution, Vector2.One);
            float w = MathF.Log2(screen.X / reference.X);
            float h = MathF.Log2(screen.Y / reference.Y);
            scale = MathF.Pow(2f, MathUtil.LerpUnclamped(w, h, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
        }
        Scale = Math.Max(1e-4f, scale);
        Size = screen / Scale;
    }
}
