using DuskHouse.Engine;

namespace Game;

public static class ColorUtils
{
    /// <summary>A colour from 0-255 red, green and blue, as designers pick them, and a 0-1 alpha.</summary>
    public static Color GetColor(float red, float green, float blue, float alpha) =>
        new(red / 255f, green / 255f, blue / 255f, alpha);
}
