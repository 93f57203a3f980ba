using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Content;

public class ContentLoaderTests
{
    public sealed class Door : Behaviour
    {
        public float OpenAngle = 90;
        public string Label = "";
        public SceneObject? Hinge;
        public Door? Partner;
        public List<Vector3> Points = new();
        [Serialized] int m_Locks = 1;
        public int Locks => m_Locks;
        public Color Paint = Color.White;
        public LightType Kind;
        public SceneObject? Spawn;
    }

    const string House = """
        objects:
          - name: Hall
            position: [1, 0, 2]
            children:
              - name: Front Door
                rotation: [0, 90, 0]
                components:
                  Door: { openAngle: 110, label: front, hinge: Hall/Front Door/Hinge, partner: Back Door, locks: 3, paint: "#ff0000", kind: Spot, points: [[0, 0, 0], [1, 2, 3]] }
                children:
                  - name: Hinge
          - name: Back Door
            active: false
            components:
              Door: { spawn: { prefab: Prefabs/Lamp } }
        """;

    const string Lamp = """
        name: Lamp
        components:
          Light: { intensity: 2 }
        children:
          - name: Bulb
            position: [0, -0.2, 0]
            components:
              MeshRenderer: { shape: Sphere }
        """;

    [Fact]
    public void A_scene_file_builds_objects_fields_references_and_prefab_instances()
    {
        using var t = new TestHost();
        t.Write("Scenes/House.yaml", House + """

              - prefab: Prefabs/Lamp
                name: Hall Lamp
                position: [0, 3, 0]
                set: { Light: { intensity: 5 }, "Bulb/MeshRenderer": { tint: "#00ff00" } }
            """);
        t.Write("Prefabs/Lamp.yaml", Lamp);
        var scene = t.Host.Scenes.LoadSceneNow("House");

        Assert.Equal(["Hall", "Back Door", "Hall Lamp"], scene.RootObjects.Select(o => o.Name));
        var front = World.Find("Hall/Front Door")!;
        var door = front.GetComponent<Door>()!;
        Assert.Equal(110, door.OpenAngle);
        Assert.Equal("front", door.Label);
        Assert.Same(front.FindChild("Hinge"), door.Hinge);
        Assert.Same(scene.RootObjects[1].GetComponent<Door>(), door.Partner);
        Assert.Equal(3, door.Locks);
        Assert.Equal(Color.Red, door.Paint);
        Assert.Equal(LightType.Spot, door.Kind);
        Assert.Equal(new Vector3(1, 2, 3), door.Points[1]);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), front.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, front.Transform.Forward) < 1e-5f); // yaw 90 turns +Z to +X

        Assert.False(scene.RootObjects[1].ActiveSelf);
        var template = scene.RootObjects[1].GetComponent<Door>()!.Spawn!;
        Assert.NotNull(template.PrefabAsset);

        var lamp = scene.RootObjects[2];
        Assert.Equal(5, lamp.GetComponent<Light>()!.Intensity);
        Assert.Equal(new Color(0, 1, 0), lamp.FindChild("Bulb")!.GetComponent<MeshRenderer>()!.Tint);

        var copy = World.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Equal(2, copy.GetComponent<Light>()!.Intensity);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, -0.2f, 0), copy.FindChild("Bulb")!.Transform.Position);
    }

    [Theory]
    [InlineData("objects:\n  - name: A\n    components:\n      Nope: {}\n", 4, 7, "unknown component type 'Nope'")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { openAngle: wide }\n", 4, 26, "expected a number")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { colour: red }\n", 4, 15, "has no field 'colour'")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { hinge: Nowhere }\n", 4, 22, "no object 'Nowhere'")]
    [InlineData("objects:\n  - name: A\n    sizes: 3\n", 3, 5, "unknown object key 'sizes'")]
    [InlineData("objects:\n  - name: A\n    position: [1, 2]\n", 3, 15, "expected 3 numbers")]
    [InlineData("objects:\n  - name: A\n  components: [\n", 3, 3, "")]
    [InlineData("objects:\n  - prefab: Prefabs/Missing\n", 2, 13, "no prefab named")]
    public void Content_errors_name_the_file_line_and_column(string yaml, int line, int column, string problem)
    {
        using var t = new TestHost();
        t.Write("Scenes/Broken.yaml", yaml);
        var before = t.Host.Scenes.ActiveScene;
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Broken"));
        Assert.EndsWith("Scenes/Broken.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(column, e.Column);
        Assert.Contains(problem, e.Problem);
        Assert.Same(before, t.Host.Scenes.ActiveScene); // a broken file leaves the loaded scene alone
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_resources_folder()
    {
        using var t = new TestHost();
        t.Write("Resources/Notes/Hello.txt", "hi");
        t.Write("Secret.txt", "no");
        Assert.Equal("hi", t.Host.Resources.LoadText("Notes/Hello"));
        Assert.Null(t.Host.Resources.LoadText("../Secret"));
        Assert.Null(t.Host.Resources.LoadText("/etc/passwd"));
        Assert.Null(t.Host.Resources.LoadText("Notes/../../Secret"));
    }

    sealed class Probe : Behaviour
    {
        public static List<string> Log = new();
        public string Id = "";
        protected internal override void OnBeforeFirstFrame() => Log.Add(Id + ".first");
        protected internal override void OnFrame() => Log.Add(Id + ".frame");
    }

    [Fact]
    public void A_background_load_waits_for_activation_and_kept_objects_survive_it()
    {
        using var t = new TestHost();
        ContentTypes.AddAssembly(typeof(Probe).Assembly);
        t.Write("Scenes/Next.yaml", "objects:\n  - name: New\n    components:\n      Probe: { id: new }\n");
        var log = Probe.Log = new List<string>();
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Probe>().Id = "kept";
        World.KeepAlive(keeper);
        var doomed = new SceneObject("Doomed");
        t.Frames(1);

        var op = t.Host.Scenes.LoadSceneAsync("Next");
        op.AllowSceneActivation = false;
        Assert.Equal(1, t.Until(() => op.Progress >= 0.9f, "the scene file is read", maxFrames: 1));
        t.Frames(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(World.Find("New"));

        op.AllowSceneActivation = true;
        log.Clear();
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", t.Host.Scenes.ActiveScene.Name);
        Assert.True(doomed.IsDestroyed);
        Assert.NotNull(World.Find("Keeper"));
        log.Clear();
        t.Frames(1);
        // the new scene's first-frame hook runs before the kept object's next frame
        Assert.Equal(["new.first", "kept.frame", "new.frame"], log);
    }
}
