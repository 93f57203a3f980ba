/*
 * Keeps the project's layer names and a symmetric collision table, one 32-bit mask per layer. Load
 * starts from the constructor's table, in which five names are set and all pairs collide, and lays
 * the YAML file over it if there is one. Pairs are given by name and looked up while the file is
 * read top to bottom, so 'layers' must come before an 'ignoreCollisions' that uses its names.
 */
using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// The 32 named layers of the project, read from content/Project/Layers.yaml, and which layer pairs collide.
/// </summary>
public sealed class LayerTable
{
    readonly string[] names = new string[32];
    /// <summary>
    /// Bit b of collides[a] is set when layers a and b collide; the same fact is kept in
    /// collides[b], so a write has to change both.
    /// </summary>
    readonly uint[] collides = new uint[32];

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        // All bits set: each pair collides, a layer with itself included, until SetCollide clears
        // it.
        Array.Fill(collides, uint.MaxValue);
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>The layer index of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] layerNames)
    {
        // Default (0) and Water (4) give 1 | 16 = 17; a name in slot 31 sets the sign bit, so the
        // mask is then negative.
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// Both indexes wrap to their low five bits, so 33 reads as layer 1 and nothing is out of
    /// range.
    /// </summary>
    public bool Collide(int a, int b) => (collides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, one bit each.</summary>
    public uint Mask(int layer) => collides[layer & 31];

    /// <summary>
    /// Both indexes must be 0..31, since they are not wrapped here.
    /// </summary>
    public void SetCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        else
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
    }

    /// <summary>
    /// Collision bits go by index, so a renamed layer keeps its pairs.
    /// </summary>
    public void SetName(int layer, string name) => names[layer] = name;

    /// <summary>
    /// Reads "layers: { 0: Default, 8: Interact, ... }" and "ignoreCollisions: [[Player, AI Body Part], ...]".
    /// </summary>
    public static LayerTable Load(ContentRoot content)
    {
        var table = new LayerTable();
        var path = Path.Combine(content.Directory, "Project", "Layers.yaml");
        if (!File.Exists(path))
            return table;
        var display = content.Describe(path);
        var root = SceneBuilder.ReadFile(path, display);
        var binder = new ContentBinder(display, null, null);
        if (root is not YamlMappingNode map)
            throw binder.Error(root, "expected 'layers' and 'ignoreCollisions'");
        foreach (var (k, v) in map.Children)
        {
            switch (ContentBinder.Scalar(k))
            {
                case "layers":
                    if (v is not YamlMappingNode layers)
                        throw binder.Error(v, "layers map an index 0..31 to a name");
                    foreach (var (ik, nv) in layers.Children)
                    {
                        if (!int.TryParse(ContentBinder.Scalar(ik), out var index) || index is < 0 or > 31)
                            throw binder.Error(ik, "a layer index is 0..31");
                        // Replaces a built-in name at the same index; built-in names at other
                        // indexes stay.
                        table.names[index] = ContentBinder.Scalar(nv);
                    }
                    break;
                case "ignoreCollisions":
                    if (v is not YamlSequenceNode pairs)
                        throw binder.Error(v, "ignoreCollisions is a list of [layer, layer] pairs");
                    foreach (var pair in pairs.Children)
                    {
                        if (pair is not YamlSequenceNode { Children.Count: 2 } two)
                            throw binder.Error(pair, "expected [layer, layer]");
                        int a = table.NameToLayer(ContentBinder.Scalar(two.Children[0]));
                        int b = table.NameToLayer(ContentBinder.Scalar(two.Children[1]));
                        if (a < 0) throw binder.Error(two.Children[0], $"unknown layer '{ContentBinder.Scalar(two.Children[0])}'");
                        if (b < 0) throw binder.Error(two.Children[1], $"unknown layer '{ContentBinder.Scalar(two.Children[1])}'");
                        // A pair may name one layer twice, as [Water, Water]; that stops the layer
                        // colliding with itself.
                        table.SetCollide(a, b, false);
                    }
                    break;
                default:
                    throw binder.Error(k, $"unknown key '{ContentBinder.Scalar(k)}'");
            }
        }
        return table;
    }
}
