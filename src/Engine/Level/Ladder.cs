using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A ladder: two rails and rungs rising along +Y, climbed from its -Z side, with a trigger volume tagged "Ladder"
/// in front of it that the first-person controller climbs in. Rails and rungs stand in one smooth solid frame, so
/// a climber walking into the ladder face-on is held in front of it (and climbs) instead of walking through, and
/// slides up it without catching on each rung; at the top the climber steps forward over it.
/// </summary>
public sealed class Ladder : Behaviour
{
    [Range(0, 100, AboveMin = true)] public float Height = 3f;
    public float Width = 0.5f;

    /// <summary>Distance between rungs.</summary>
    public float RungSpacing = 0.3f;

    /// <summary>How far in front of the ladder the climbing volume reaches.</summary>
    public float Reach = 0.7f;

    /// <summary>How far above the top the climbing volume reaches, so the climber's feet clear the top before stepping over it.</summary>
    public float ClimbOver = 0.3f;
    public Material? Material;

    bool built;

    protected internal override void OnCreate()
    {
        if (built)
            return;
        built = true;
        SceneObject.Tag = "Ladder";
        var t = Transform;
        Visual(t, "Rail Left", new Vector3(-Width / 2, Height / 2, 0), new Vector3(0.05f, Height, 0.05f));
        Visual(t, "Rail Right", new Vector3(Width / 2, Height / 2, 0), new Vector3(0.05f, Height, 0.05f));
        int rungs = Math.Max(1, (int)(Height / RungSpacing));
        for (int i = 1; i <= rungs; i++)
            Visual(t, $"Rung {i}", new Vector3(0, i * RungSpacing, 0), new Vector3(Width, 0.04f, 0.04f));

        var volume = new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3(0, (Height + ClimbOver) / 2, -Reach / 2),
            Size = new Vector3(Width + 0.3f, Height + ClimbOver, Reach),
        };
        SceneObject.AddComponent(volume);

        var frame = new SceneObject("Frame", SceneObject.host, attach: false);
        frame.Transform.SetParent(t, keepWorld: false);
        frame.Transform.LocalPosition = new Vector3(0, Height / 2, 0);
        frame.Layer = SceneObject.Layer;
        frame.AddComponent(new BoxCollider { Size = new Vector3(Width + 0.05f, Height, 0.06f) });
        if (SceneObject.attached)
            SceneObject.host?.Lifecycle.Attach(frame);
    }

    // the rungs are drawn only: the frame is what the climber touches
    void Visual(Transform parent, string name, Vector3 centre, Vector3 size) =>
        LevelGeometry.Box(parent, name, centre, size, Material, solid: false);
}
