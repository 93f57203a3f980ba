using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Picks the lights a camera's frame is shaded with: the strongest directional light and the point and spot
/// lights nearest the camera, up to what the lighting shader takes. Buffers are reused, so picking allocates nothing.
/// </summary>
public sealed class LightSelection
{
    public const int MaxPointLights = 8;
    public const int MaxSpotLights = 2;

    readonly Light[] points = new Light[MaxPointLights];
    readonly float[] pointDistances = new float[MaxPointLights];
    readonly Light[] spots = new Light[MaxSpotLights];
    readonly float[] spotDistances = new float[MaxSpotLights];

    public Light? Directional { get; private set; }
    public int PointCount { get; private set; }
    public int SpotCount { get; private set; }

    /// <summary>The chosen point lights, nearest first.</summary>
    public ReadOnlySpan<Light> Points => points.AsSpan(0, PointCount);

    /// <summary>The chosen spot lights, nearest first.</summary>
    public ReadOnlySpan<Light> Spots => spots.AsSpan(0, SpotCount);

    /// <summary>Chooses among <paramref name="lights"/>; with a frustum, lights whose reach lies wholly outside the view are passed over.</summary>
    public void Select(IReadOnlyList<Light> lights, Vector3 viewer, ViewFrustum? frustum = null)
    {
        Directional = null;
        PointCount = 0;
        SpotCount = 0;
        Array.Clear(points);
        Array.Clear(spots);
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Intensity <= 0f)
                continue;
            if (light.Type == LightType.Directional)
            {
                if (Directional == null || light.Intensity > Directional.Intensity)
                    Directional = light;
                continue;
            }
            if (light.Range <= 0f)
                continue;
            var position = light.Transform.Position;
            if (frustum != null && !frustum.IntersectsSphere(position, light.Range))
                continue;
            float d = Vector3.DistanceSquared(position, viewer);
            if (light.Type == LightType.Point)
                PointCount = Insert(points, pointDistances, PointCount, light, d);
            else
                SpotCount = Insert(spots, spotDistances, SpotCount, light, d);
        }
    }

    /// <summary>Keeps the nearest lights sorted; a light further than all kept ones in a full list is dropped.</summary>
    static int Insert(Light[] kept, float[] distances, int count, Light light, float distance)
    {
        int slot = count;
        while (slot > 0 && distances[slot - 1] > distance)
            slot--;
        if (slot >= kept.Length)
            return count;
        int last = Math.Min(count, kept.Length - 1);
        for (int i = last; i > slot; i--)
        {
            kept[i] = kept[i - 1];
            distances[i] = distances[i - 1];
        }
        kept[slot] = light;
        distances[slot] = distance;
        return Math.Min(count + 1, kept.Length);
    }
}
