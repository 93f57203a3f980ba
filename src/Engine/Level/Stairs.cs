using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A straight flight of steps rising along the object's +Z: each step a static box, so the character body climbs
/// them by its step offset and the navigation bake sees a walkable slope.
/// </summary>
public sealed class Stairs : Behaviour
{
    /// <summary>Height climbed from the bottom of the first step to the top of the last.</summary>
    public float Rise = 3f;

    /// <summary>Horizontal length of the flight.</summary>
    public float Run = 4.5f;
    public float Width = 1.1f;
    public int Steps = 15;
    public Material? Material;

    /// <summary>The steps' tag, for footstep sounds.</summary>
    public string StepTag = "Wood";

    /// <summary>Fill the space under the steps down to the floor (a solid flight rather than floating treads).</summary>
    public bool Solid = true;

    bool built;

    protected internal override void OnCreate()
    {
        if (built)
            return;
        built = true;
        int steps = Math.Max(1, Steps);
        float rise = Rise / steps, tread = Run / steps;
        for (int i = 0; i < steps; i++)
        {
            float top = rise * (i + 1);
            float bottom = Solid ? 0 : top - rise;
            LevelGeometry.Box(Transform, $"Step {i + 1}", new Vector3(0, (top + bottom) / 2, tread * (i + 0.5f)),
                new Vector3(Width, top - bottom, tread), Material, tag: StepTag);
        }
    }
}
