namespace DuskHouse.Engine;

/// <summary>Finds a motion by the name content uses: a procedural motion ("Walk") or a clip resource path.</summary>
public static class MotionLibrary
{
    public static IMotion? Find(string name, ResourceStore? resources)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var procedural = ProceduralMotion.Find(name.Trim());
        if (procedural != null)
            return procedural;
        return resources?.Load<AnimationClip>(name.Trim());
    }

    public static string ProceduralNames => string.Join(", ", Enum.GetNames<ProceduralKind>());
}
