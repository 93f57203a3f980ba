using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A picture hung in front of its camera, facing it, unlit: a face that jumps at the player. Put it on a camera's
/// object and switch it with <see cref="Behaviour.Enabled"/>; the scene still draws around and in front of it.
/// </summary>
public sealed class CameraSprite : Behaviour
{
    public Texture? Texture;
    public Color Color = Color.White;

    /// <summary>Metres in front of the camera.</summary>
    public float Distance = 0.6f;

    /// <summary>Width and height in metres; zero fills the view at that distance, keeping the texture's shape.</summary>
    public Vector2 Size;

    /// <summary>The sprite's world corners for a camera of that field of view and aspect, in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetCorners(float fieldOfView, float aspect, Span<Vector3> corners)
    {
        var size = Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            float height = 2f * Distance * MathF.Tan(fieldOfView * MathF.PI / 360f);
            float textureAspect = Texture != null && Texture.Height > 0 ? Texture.Width / (float)Texture.Height : aspect;
            // cover the view: the sprite may overflow one way, never leave a gap
            size = textureAspect >= aspect ? new Vector2(height * textureAspect, height) : new Vector2(height * aspect, height * aspect / textureAspect);
        }
        var t = Transform;
        var centre = t.Position + t.Forward * Distance;
        var right = t.Right * (size.X * 0.5f);
        var up = t.Up * (size.Y * 0.5f);
        corners[0] = centre - right + up;
        corners[1] = centre + right + up;
        corners[2] = centre + right - up;
        corners[3] = centre - right - up;
    }
}
