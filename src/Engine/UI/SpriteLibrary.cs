namespace DuskHouse.Engine.UI;

/// <summary>
/// The interface's pictures, drawn by code as white shapes on transparent 128 x 128 textures so any widget can
/// tint them: HUD icons (Hand, Eye, Crouch, Stand, Hide, Unhide, Drop, Pause, Crosshair, Gun, Trap), the touch
/// controls (JoystickBase, JoystickKnob, ButtonCircle) and small parts (Check, Arrow, Circle, White).
/// Served as "Sprites/Name" through the resource store.
/// </summary>
public static class SpriteLibrary
{
    public const int Size = 128;
    public const string Prefix = "Sprites/";

    public static readonly string[] Names =
    [
        "Hand", "Eye", "Crouch", "Stand", "Hide", "Unhide", "Drop", "Pause", "Crosshair", "Gun", "Trap",
        "JoystickBase", "JoystickKnob", "ButtonCircle", "Check", "Arrow", "Circle", "White",
    ];

    /// <summary>Makes "Sprites/Name" load these pictures on <paramref name="host"/>; other names fall through.</summary>
    public static void Register(EngineHost host) =>
        host.Resources.RegisterProvider<Texture>(static path =>
            path.StartsWith(Prefix, StringComparison.Ordinal) ? Create(path[Prefix.Length..]) : null);

    /// <summary>A new texture of the named picture, or null for a name the library does not draw.</summary>
    public static Texture? Create(string name)
    {
        var c = new SpriteCanvas(Size);
        switch (name)
        {
            case "Hand": Hand(c); break;
            case "Eye": Eye(c); break;
            case "Crouch": Crouch(c); break;
            case "Stand": Stand(c); break;
            case "Hide": Wardrobe(c, open: false); break;
            case "Unhide": Wardrobe(c, open: true); break;
            case "Drop": Drop(c); break;
            case "Pause":
                c.Add(SpriteCanvas.Box(44, 64, 12, 40, 6));
                c.Add(SpriteCanvas.Box(84, 64, 12, 40, 6));
                break;
            case "Crosshair":
                c.Add(SpriteCanvas.Ring(64, 64, 26, 6));
                c.Add(SpriteCanvas.Line(64, 8, 64, 28, 6));
                c.Add(SpriteCanvas.Line(64, 100, 64, 120, 6));
                c.Add(SpriteCanvas.Line(8, 64, 28, 64, 6));
                c.Add(SpriteCanvas.Line(100, 64, 120, 64, 6));
                c.Add(SpriteCanvas.Circle(64, 64, 5));
                break;
            case "Gun": Gun(c); break;
            case "Trap": Trap(c); break;
            case "JoystickBase":
                c.Add(SpriteCanvas.Circle(64, 64, 60), 0.22f);
                c.Add(SpriteCanvas.Ring(64, 64, 58, 5));
                c.Add(SpriteCanvas.Polygon(64, 12, 56, 22, 72, 22), 0.8f);
                c.Add(SpriteCanvas.Polygon(64, 116, 56, 106, 72, 106), 0.8f);
                c.Add(SpriteCanvas.Polygon(12, 64, 22, 56, 22, 72), 0.8f);
                c.Add(SpriteCanvas.Polygon(116, 64, 106, 56, 106, 72), 0.8f);
                break;
            case "JoystickKnob":
                c.Add(SpriteCanvas.Circle(64, 64, 58), 0.85f);
                c.Add(SpriteCanvas.Ring(64, 64, 50, 4), 0.5f);
                break;
            case "ButtonCircle":
                c.Add(SpriteCanvas.Circle(64, 64, 60), 0.25f);
                c.Add(SpriteCanvas.Ring(64, 64, 57, 6));
                break;
            case "Check":
                c.Add(SpriteCanvas.Line(24, 66, 52, 94, 16));
                c.Add(SpriteCanvas.Line(52, 94, 106, 32, 16));
                break;
            case "Arrow":
                c.Add(SpriteCanvas.Line(30, 48, 64, 82, 14));
                c.Add(SpriteCanvas.Line(64, 82, 98, 48, 14));
                break;
            case "Circle":
                c.Add(SpriteCanvas.Circle(64, 64, 62));
                break;
            case "White":
                c.Add(static _ => -1f);
                break;
            default:
                return null;
        }
        return c.ToTexture(Prefix + name);
    }

    static void Hand(SpriteCanvas c)
    {
        c.Add(SpriteCanvas.Box(62, 84, 28, 30, 14));           // palm
        c.Add(SpriteCanvas.Line(40, 70, 40, 30, 13));           // fingers
        c.Add(SpriteCanvas.Line(55, 66, 55, 18, 13));
        c.Add(SpriteCanvas.Line(70, 66, 70, 20, 13));
        c.Add(SpriteCanvas.Line(84, 70, 84, 32, 12));
        c.Add(SpriteCanvas.Line(92, 92, 110, 66, 14));          // thumb
    }

    static void Eye(SpriteCanvas c)
    {
        // the almond is where two large circles overlap
        var outer = SpriteCanvas.Intersect(SpriteCanvas.Circle(64, 120, 76), SpriteCanvas.Circle(64, 8, 76));
        var inner = SpriteCanvas.Intersect(SpriteCanvas.Circle(64, 120, 68), SpriteCanvas.Circle(64, 8, 68));
        c.Add(outer);
        c.Cut(inner);
        c.Add(SpriteCanvas.Circle(64, 64, 20));
        c.Cut(SpriteCanvas.Circle(70, 58, 6));
    }

    static void Stand(SpriteCanvas c)
    {
        c.Add(SpriteCanvas.Circle(64, 18, 12));
        c.Add(SpriteCanvas.Line(64, 36, 64, 74, 16));   // body
        c.Add(SpriteCanvas.Line(64, 42, 42, 66, 10));   // arms
        c.Add(SpriteCanvas.Line(64, 42, 86, 66, 10));
        c.Add(SpriteCanvas.Line(64, 74, 50, 118, 12));  // legs
        c.Add(SpriteCanvas.Line(64, 74, 78, 118, 12));
    }

    static void Crouch(SpriteCanvas c)
    {
        c.Add(SpriteCanvas.Circle(70, 38, 12));
        c.Add(SpriteCanvas.Line(62, 56, 48, 86, 16));   // bent back
        c.Add(SpriteCanvas.Line(60, 62, 84, 78, 10));   // arm on the knee
        c.Add(SpriteCanvas.Line(48, 86, 80, 92, 12));   // thigh
        c.Add(SpriteCanvas.Line(80, 92, 76, 118, 12));  // shin
        c.Add(SpriteCanvas.Line(48, 88, 40, 118, 12));  // other leg
        c.Add(SpriteCanvas.Line(20, 120, 108, 120, 4), 0.6f);
    }

    static void Wardrobe(SpriteCanvas c, bool open)
    {
        c.Add(SpriteCanvas.Box(64, 64, 40, 56, 6));
        c.Cut(SpriteCanvas.Box(64, 64, 32, 48, 3));
        if (!open)
        {
            c.Add(SpriteCanvas.Line(64, 16, 64, 112, 6));
            c.Add(SpriteCanvas.Circle(56, 66, 4));
            c.Add(SpriteCanvas.Circle(72, 66, 4));
            return;
        }
        // a swung door on the right and an arrow stepping out
        c.Add(SpriteCanvas.Polygon(100, 10, 120, 24, 120, 104, 100, 118));
        c.Add(SpriteCanvas.Line(36, 64, 84, 64, 9));
        c.Add(SpriteCanvas.Line(84, 64, 68, 48, 9));
        c.Add(SpriteCanvas.Line(84, 64, 68, 80, 9));
    }

    static void Drop(SpriteCanvas c)
    {
        c.Add(SpriteCanvas.Line(64, 12, 64, 74, 14));
        c.Add(SpriteCanvas.Polygon(36, 66, 92, 66, 64, 98));
        c.Add(SpriteCanvas.Line(22, 112, 106, 112, 10));
    }

    static void Gun(SpriteCanvas c)
    {
        c.Add(SpriteCanvas.Box(62, 42, 50, 12, 3));                       // slide and barrel
        c.Add(SpriteCanvas.Polygon(70, 50, 100, 50, 112, 108, 84, 112)); // grip, leaning back
        c.Add(SpriteCanvas.Arc(64, 62, 14, 6, 90, 270));                  // trigger guard
        c.Add(SpriteCanvas.Line(62, 54, 60, 68, 5));                     // trigger
        c.Add(SpriteCanvas.Box(20, 28, 5, 5, 1));                         // front sight
    }

    static void Trap(SpriteCanvas c)
    {
        // two jaws with teeth meeting over a base plate
        c.Add(SpriteCanvas.Arc(64, 76, 46, 8, 270, 90));
        for (int i = 0; i < 7; i++)
        {
            float x = 28 + i * 12;
            c.Add(SpriteCanvas.Polygon(x - 5, 62, x + 5, 62, x, 44));
            c.Add(SpriteCanvas.Polygon(x - 5, 66, x + 5, 66, x, 84));
        }
        c.Add(SpriteCanvas.Line(16, 64, 112, 64, 5));
        c.Add(SpriteCanvas.Box(64, 110, 44, 6, 3));
        c.Add(SpriteCanvas.Line(64, 76, 64, 104, 8));
    }
}
