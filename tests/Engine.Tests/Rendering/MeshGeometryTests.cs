/*
 * Checks mesh data on the CPU: the primitive shapes, the box texture mapping and the merging of
 * static renderers into batches. The primitive tests read PrimitiveMeshes directly. The batching
 * tests place boxes in a TestHost, hand the render world's renderers to StaticBatcher.Build and
 * inspect the merged vertices. Both groups share one winding rule: the cross product of a
 * triangle's edges points against its normals.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class MeshGeometryTests
{
    /// <summary>
    /// The values come from the enum itself, so a newly added shape is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes() => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_face_outward_and_stay_in_their_bounds(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        PrimitiveMeshes.LocalBounds(shape, out var min, out var max);
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            Assert.True(p.X >= min.X - 1e-4f && p.Y >= min.Y - 1e-4f && p.Z >= min.Z - 1e-4f && p.X <= max.X + 1e-4f && p.Y <= max.Y + 1e-4f && p.Z <= max.Z + 1e-4f, $"{shape} vertex {p} outside its bounds");
            // The last argument is a number of decimals, so lengths are compared to three places.
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
        }
        var centre = (min + max) / 2;
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The sum stands in for the face normal on curved shapes, where the three vertex
            // normals differ. Just the sign of the dot products is used, so it needs no
            // normalizing.
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            // front faces wind clockwise seen from outside in this left-handed world
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f, $"{shape} triangle {t / 3} faces inward");
            // A flat shape has no inside for a normal to point into, so the test against the
            // centre is kept for solid ones.
            if (shape is not (PrimitiveShape.Plane or PrimitiveShape.Quad))
                Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > -1e-4f, $"{shape} normal points inside");
        }
    }

    [Fact]
    public void Box_mapping_repeats_per_metre_of_the_scaled_face()
    {
        // a 10 m by 3 m wall facing -Z at one repeat a metre spans 10 by 3 repeats
        var scale = new Vector3(10, 3, 0.1f);
        var left = PrimitiveMeshes.BoxMapUv(new Vector3(-0.5f, 0.5f, -0.5f), -Vector3.UnitZ, scale, 1f);
        // The two points are diagonal corners of the face, upper left and lower right, so one pair
        // measures both width and height. Positions are on the unit cube: 1 × 10 gives 10 repeats
        // across and 1 × 3 gives 3 down.
        var right = PrimitiveMeshes.BoxMapUv(new Vector3(0.5f, -0.5f, -0.5f), -Vector3.UnitZ, scale, 1f);
        Assert.Equal(10f, MathF.Abs(right.X - left.X), 3);
        Assert.Equal(3f, MathF.Abs(right.Y - left.Y), 3);
        // the picture's top is up: v grows downward
        Assert.True(right.Y > left.Y);
        // the thin top edge of the same wall shows only a sliver across its depth
        var a = PrimitiveMeshes.BoxMapUv(new Vector3(-0.5f, 0.5f, -0.5f), Vector3.UnitY, scale, 1f);
        var b = PrimitiveMeshes.BoxMapUv(new Vector3(-0.5f, 0.5f, 0.5f), Vector3.UnitY, scale, 1f);
        // The points differ in z alone, by 1 × 0.1, and on a face pointing up that depth runs
        // along v.
        Assert.Equal(0.1f, MathF.Abs(b.Y - a.Y), 3);
    }

    /// <summary>
    /// No shape is set here, so the tests rely on a new MeshRenderer being a unit cube centred on
    /// its object.
    /// </summary>
    static MeshRenderer Box(string name, Vector3 position, Vector3 scale, Material? material, bool isStatic = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Material = material;
        r.Static = isStatic;
        return r;
    }

    [Fact]
    public void Static_renderers_merge_per_material_in_world_space()
    {
        using var t = new TestHost();
        var wood = new Material { Color = new Color(0.5f, 0.3f, 0.2f) };
        var glass = new Material { Transparent = true };
        var stone = new Material();
        Box("A", new Vector3(1, 0, 1), Vector3.One, wood);
        Box("B", new Vector3(3, 0, 1), new Vector3(2, 1, 1), wood).Tint = Color.Red;
        Box("C", new Vector3(2, 0, 2), Vector3.One, stone);
        // The moving box shares the wood material and the pane is static but transparent. Both
        // must stay out, which the batch count and the 48 wood vertices confirm.
        Box("Moving", Vector3.Zero, Vector3.One, wood, isStatic: false);
        Box("Pane", Vector3.Zero, Vector3.One, glass);
        var batches = StaticBatcher.Build(t.Host.GetSystem<RenderWorld>().Renderers);

        Assert.Equal(2, batches.Count);
        var woodBatch = Assert.Single(batches, b => b.Material == wood);
        // A cube has four vertices for each of its six faces, as corners cannot share normals, so
        // two boxes give 2 × 24 = 48.
        Assert.Equal(48, woodBatch.Mesh.VertexCount);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), woodBatch.Mesh.BoundsMin);
        // A covers x 0.5 to 1.5, and B, scaled by 2 around x 3, covers 2 to 4, so together they
        // span 0.5 to 4.
        Assert.Equal(new Vector3(4f, 0.5f, 1.5f), woodBatch.Mesh.BoundsMax);
        // each renderer keeps its own colour inside the shared batch
        Assert.Equal(MeshData.PackColor(wood.Color), woodBatch.Mesh.Colors[0]);
        // Vertices 0 to 23 belong to A and 24 to 47 to B, which holds while renderers are merged
        // in the order they were added. The tint replaces the wood colour and is not multiplied
        // with it.
        Assert.Equal(MeshData.PackColor(Color.Red), woodBatch.Mesh.Colors[47]);
    }

    [Fact]
    public void Far_apart_geometry_lands_in_separate_batches_and_mirroring_keeps_faces_outward()
    {
        using var t = new TestHost();
        var plaster = new Material();
        Box("Near", Vector3.Zero, Vector3.One, plaster);
        // A negative scale on one axis reverses the winding of the triangles, so the batcher has
        // to turn the index order back or the check below would fail for this box.
        Box("Mirrored", new Vector3(0.5f, 0, 0.5f), new Vector3(-1, 1, 1), plaster);
        Box("Far", new Vector3(40, 0, 0), Vector3.One, plaster);
        var batches = StaticBatcher.Build(t.Host.GetSystem<RenderWorld>().Renderers);
        // All three boxes share a material, so distance is what splits them. The test then takes
        // the first batch to be the one near the origin.
        Assert.Equal(2, batches.Count);

        var near = batches[0].Mesh;
        for (int i = 0; i < near.Indices.Count; i += 3)
        {
            var a = near.Positions[near.Indices[i]];
            var b = near.Positions[near.Indices[i + 1]];
            var c = near.Positions[near.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), near.Normals[near.Indices[i]]) < 0f);
        }
    }
}
