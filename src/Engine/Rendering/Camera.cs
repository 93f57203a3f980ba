namespace DuskHouse.Engine;

public enum CameraClear
{
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>A view into the scene. Cameras draw in order of <see cref="Depth"/>, lowest first.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Range(1, 179)] public float FieldOfView = 60f;
    [Range(0, 100, AboveMin = true)] public float NearClip = 0.05f;
    [Range(0, 100000, AboveMin = true)] public float FarClip = 200f;
    public CameraClear Clear = CameraClear.SolidColor;
    public Color Background = new(0.02f, 0.02f, 0.03f);

    /// <summary>Drawing order among cameras; a weapon camera with a higher depth draws over the main one.</summary>
    public float Depth;

    /// <summary>Bit mask of layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var host = EngineHost.Current;
            if (host == null)
                return null;
            var all = host.GetSystem<RenderWorld>().Cameras;
            Camera? first = null;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.CompareTag("MainCamera"))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(this).Cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(this).Cameras.RemoveSame(this);
}
