/*
 * Exercises the loading of scenes, prefabs, project settings and text resources from files that a
 * test writes into its host's content folder. The nested Door, Bell and Fitting types supply
 * fields and reference targets for the YAML; House and Lamp are the well-formed sample. The error
 * tests load a faulty file and compare the place named by the ContentException with the place of
 * the fault. The remaining tests cover cloning, resource paths and a background scene load, where
 * Probe records the order of hooks.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>
    /// The field names are the keys in the YAML, written there with a lower-case first letter, and
    /// the types and ranges decide the messages that the error cases expect, so renaming a field or
    /// changing a range breaks those cases.
    /// </summary>
    public sealed class Door : Behaviour
    {
        public float OpenAngle = 90;
        public string Label = "";
        public SceneObject? Hinge;
        public Door? Partner;
        public List<Vector3> Points = new();
        /// <summary>
        /// Private, yet filled from the key locks because of [Serialized]; the key drops the m_
        /// prefix, and the test reads the value through Locks.
        /// </summary>
        [Serialized] int m_Locks = 1;
        public int Locks => m_Locks;
        public Color Paint = Color.White;
        public LightType Kind;
        public SceneObject? Spawn;
        public Component? Any;
        public IHinged? Swing;
        [Range(0, 50)] public float Speed = 1;
        /// <summary>
        /// AboveMin excludes the lower bound itself, so the case [8, 2.8, 0] is refused for its 0.
        /// </summary>
        [Range(0, 100, AboveMin = true)] public Vector3 Size = Vector3.One;
        public Fitting Fitting = new();
    }

    /// <summary>
    /// Gives Door a field whose type is an interface, so a reference to it has to say which
    /// component it means.
    /// </summary>
    public interface IHinged
    {
    }

    public sealed class Bell : Behaviour, IHinged
    {
        public int Rings;
        public void Ring() => Rings++;
    }

    /// <summary>A plain record a door carries.</summary>
    public sealed class Fitting
    {
        public string Metal = "iron";
        public List<int> Screws = new();
    }

    /// <summary>
    /// Front Door refers to Back Door, which comes later, so references can be resolved only once
    /// the objects exist. The forms used are a bare name, a path, a name or path with #Component,
    /// and a mapping with object and component. partner takes a bare name because its field type,
    /// Door, already picks the component.
    /// </summary>
    const string House = """
        objects:
          - name: Hall
            position: [1, 0, 2]
            children:
              - name: Front Door
                rotation: [0, 90, 0]
                components:
                  Door: { openAngle: 110, label: front, hinge: Hall/Front Door/Hinge, partner: Back Door, locks: 3, paint: "#ff0000", kind: Spot, points: [[0, 0, 0], [1, 2, 3]], any: "Back Door#Door", swing: "Hinge#Bell" }
                children:
                  - name: Hinge
                    components: { Bell: {} }
              - name: Bulb
                components: { Door: {} }
          - name: Back Door
            active: false
            components:
              Door: { spawn: { prefab: Prefabs/Lamp }, any: { object: Hall/Front Door/Hinge, component: Transform }, partner: Bulb }
        """;

    /// <summary>
    /// Used both as an instance with overrides and as the template in a spawn field, which shows
    /// whether overrides leak: the instance ends at intensity 5, a copy of the template at 2.
    /// </summary>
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
        // House has no final line break, so the added text starts with an empty line, and its two
        // spaces of indent place the lamp in the objects list. Keys under set name a component of
        // the prefab's root, or a child path followed by a component.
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
        Assert.Same(door.Partner, door.Any); // "Path#Component" picks the component, not the object's transform
        Assert.Same(front.FindChild("Hinge")!.GetComponent<Bell>(), door.Swing);
        Assert.Same(front.FindChild("Hinge")!.Transform, door.Partner!.Any);
        // "Bulb" also names the lamp's bulb below, but only one of the two has a Door
        Assert.Same(World.Find("Hall/Bulb")!.GetComponent<Door>(), door.Partner!.Partner);
        Assert.Equal(3, door.Locks);
        Assert.Equal(Color.Red, door.Paint);
        Assert.Equal(LightType.Spot, door.Kind);
        Assert.Equal(new Vector3(1, 2, 3), door.Points[1]);
        // Front Door has no position of its own, so it stands where Hall does; the tolerances
        // absorb rounding in the transforms.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), front.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, front.Transform.Forward) < 1e-5f); // yaw 90 turns +Z to +X

        Assert.False(scene.RootObjects[1].ActiveSelf);
        var template = scene.RootObjects[1].GetComponent<Door>()!.Spawn!;
        Assert.NotNull(template.PrefabAsset);

        var lamp = scene.RootObjects[2];
        Assert.Equal(5, lamp.GetComponent<Light>()!.Intensity);
        Assert.Equal(new Color(0, 1, 0), lamp.FindChild("Bulb")!.GetComponent<MeshRenderer>()!.Tint);

        // The template is held by an inactive door, yet a copy made from it is active. The bulb's
        // local offset of -0.2 is added to the copy's position of (4, 0, 0).
        var copy = World.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Equal(2, copy.GetComponent<Light>()!.Intensity);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, -0.2f, 0), copy.FindChild("Bulb")!.Transform.Position);
    }

    /// <summary>
    /// Line and column count from 1 and point at the offending token. In a line such as Door: {
    /// openAngle: wide }, indented by six, the key starts at column 15 and its value at 26, so an
    /// unknown field is reported at 15 and this bad value at 26. Changing the indent or the length
    /// of a key in a case moves its numbers.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - name: A\n    components:\n      Nope: {}\n", 4, 7, "unknown component type 'Nope'")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { openAngle: wide }\n", 4, 26, "expected a number")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { colour: red }\n", 4, 15, "has no field 'colour'")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { hinge: Nowhere }\n", 4, 22, "no object 'Nowhere'")]
    [InlineData("objects:\n  - name: A\n    sizes: 3\n", 3, 5, "unknown object key 'sizes'")]
    [InlineData("objects:\n  - name: A\n    position: [1, 2]\n", 3, 15, "expected 3 numbers")]
    [InlineData("objects:\n  - name: A\n  components: [\n", 3, 3, "")]
    [InlineData("objects:\n  - prefab: Prefabs/Missing\n", 2, 13, "no prefab named")]
    // names: the nearest known one is suggested
    [InlineData("objects:\n  - name: A\n    components:\n      Dor: {}\n", 4, 7, "did you mean 'Door'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { openAngel: 3 }\n", 4, 15, "did you mean 'openAngle'?")]
    [InlineData("objects:\n  - name: A\n    positon: [0, 0, 0]\n", 3, 5, "did you mean 'position'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { kind: Spott }\n", 4, 21, "did you mean 'Spot'?")]
    // references: a component field takes the component of its type; Component and interfaces say which
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { any: A }\n", 4, 20, "say which component of 'A'")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { swing: A }\n", 4, 22, "say which component of 'A'")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { any: \"A#Light\" }\n", 4, 20, "'A' has no Light")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { swing: \"A#Door\" }\n", 4, 22, "Door is not a IHinged")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { any: \"A#Dooor\" }\n", 4, 20, "did you mean 'Door'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { hinge: \"A#Door\" }\n", 4, 22, "holds an object, not a component")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { partner: B }\n  - name: B\n", 4, 24, "'B' has no Door")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { any: { object: A, part: Door } }\n", 4, 33, "not 'part'")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { hinge: Twin }\n  - { name: B, children: [{ name: Twin }] }\n  - { name: C, children: [{ name: Twin }] }\n", 4, 22, "'Twin' names 2 objects: B/Twin and C/Twin")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { partner: Twin }\n  - { name: B, children: [{ name: Twin, components: { Door: {} } }] }\n  - { name: C, children: [{ name: Twin, components: { Door: {} } }] }\n", 4, 24, "'Twin' names 2 objects: B/Twin and C/Twin")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { hinge: B/Twin }\n  - { name: B, children: [{ name: Twin }, { name: Twin }] }\n", 4, 22, "names 2 objects: B/Twin and B/Twin")]
    // button calls are checked when the file loads
    [InlineData("objects:\n  - name: A\n    components:\n      Label: {}\n      Button: { onClick: { calls: [{ target: A, method: SetTxt }] } }\n", 5, 57, "'A' has no method 'SetTxt' (did you mean 'SetText'?)")]
    [InlineData("objects:\n  - name: A\n    components:\n      Button: { onClick: { calls: [{ method: Ring }] } }\n", 4, 36, "a call needs a target")]
    [InlineData("objects:\n  - name: A\n    components:\n      Bell: {}\n      Button: { onClick: { calls: [{ target: A }] } }\n", 5, 36, "a call needs a method name")]
    // numbers: finite, within the field's range, enums by a name or a defined number
    [InlineData("objects:\n  - name: A\n    position: [3.75, 0, Infinity]\n", 3, 25, "expected a finite number")]
    [InlineData("objects:\n  - name: A\n    position: [.nan, 0, 0]\n", 3, 16, "expected a finite number")]
    [InlineData("objects:\n  - name: A\n    scale: 1e39\n", 3, 12, "expected a finite number")]
    [InlineData("objects:\n  - name: A\n    position: [1e30, 0, 0]\n", 3, 16, "out of range")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { speed: 1e30 }\n", 4, 22, "this field takes numbers from 0 to 50")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { speed: -1 }\n", 4, 22, "from 0 to 50")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { size: [8, 2.8, 0] }\n", 4, 30, "above 0 and at most 100")]
    [InlineData("objects:\n  - name: A\n    components:\n      BoxCollider: { size: [8, 2.8, 0] }\n", 4, 37, "above 0 and at most 1000")]
    [InlineData("objects:\n  - name: A\n    components:\n      AudioSource: { volume: 2 }\n", 4, 30, "from 0 to 1")]
    [InlineData("objects:\n  - name: A\n    components:\n      RoomShell: { size: [8, 2.8, 0] }\n", 4, 35, "above 0 and at most 200")]
    [InlineData("objects:\n  - name: A\n    components:\n      RoomShell: { footprint: [0, 6] }\n", 4, 32, "above 0 and at most 200")]
    [InlineData("objects:\n  - name: A\n    components:\n      Camera: { fieldOfView: 0 }\n", 4, 30, "from 1 to 179")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { locks: 99999999999 }\n", 4, 22, "too large")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { kind: 99 }\n", 4, 21, "99 is not a LightType")]
    [InlineData("objects:\n  - name: A\n    components:\n      RectTransform: { anchor: 99 }\n", 4, 32, "99 is not a")]
    [InlineData("objects:\n  - name: A\n    components:\n      Door: { kind: \"1, 2\" }\n", 4, 21, "is not one of")]
    // the reader's own faults, and a file with nothing in it
    [InlineData("objects:\n  - { name: A,\r components: {} }\n", 2, 3, "")]
    [InlineData("objects:\n  - name: A\n    name: B\n", 3, 5, "Duplicate key")]
    [InlineData("objects:\n  - &a { name: A }\n  - *a\n", 3, 5, "aliases")]
    [InlineData("", 1, 1, "the scene file is empty")]
    [InlineData("# a level, one day\n", 1, 1, "the scene file is empty")]
    public void Content_errors_name_the_file_line_and_column(string yaml, int line, int column, string problem)
    {
        using var t = new TestHost();
        t.Write("Scenes/Broken.yaml", yaml);
        // Taken before the failing load, so the last check can tell whether the active scene was
        // swapped.
        var before = t.Host.Scenes.ActiveScene;
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Broken"));
        Assert.EndsWith("Scenes/Broken.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(column, e.Column);
        Assert.Contains(problem, e.Problem);
        Assert.Same(before, t.Host.Scenes.ActiveScene); // a broken file leaves the loaded scene alone
    }

    /// <summary>Files of a case: "=== path" lines start each file.</summary>
    static void WriteFiles(TestHost t, string files)
    {
        // A marker with Prefabs/A.yaml, a newline and a body becomes a file of that path; the
        // empty piece before the first marker is dropped. The newline after the path is required,
        // since IndexOf would otherwise give -1 and the slice would throw. With nothing after it,
        // the file is written empty.
        foreach (var part in files.Split("=== ", StringSplitOptions.RemoveEmptyEntries))
        {
            int newline = part.IndexOf('\n');
            t.Write(part[..newline].Trim(), part[(newline + 1)..]);
        }
    }

    [Theory]
    // a prefab that contains itself: directly, through a field, through another prefab
    [InlineData("=== Prefabs/A.yaml\nname: A\nchildren:\n  - prefab: Prefabs/A\n", "Prefabs/A.yaml", 3, 13, "Prefabs/A.yaml contains itself")]
    [InlineData("=== Prefabs/A.yaml\nname: A\ncomponents:\n  Door: { spawn: { prefab: Prefabs/A } }\n", "Prefabs/A.yaml", 3, 28, "Prefabs/A.yaml contains itself")]
    [InlineData("=== Prefabs/A.yaml\nname: A\nchildren:\n  - prefab: Prefabs/B\n=== Prefabs/B.yaml\nname: B\ncomponents:\n  Door: { spawn: { prefab: Prefabs/A } }\n", "Prefabs/B.yaml", 3, 28, "prefab cycle: |/Prefabs/A.yaml contains |/Prefabs/B.yaml contains |/Prefabs/A.yaml")]
    // a prefab's own faults are placed in the prefab's file
    [InlineData("=== Prefabs/A.yaml\nname: A\ncomponents:\n  Door: { speed: 51 }\n", "Prefabs/A.yaml", 3, 18, "from 0 to 50")]
    [InlineData("=== Prefabs/A.yaml\n", "Prefabs/A.yaml", 1, 1, "a prefab file describes one object")]
    [InlineData("=== Prefabs/A.yaml\nname: A\nchildren: [{ name: Bulb, components: { Light: {} } }]\n=== Scenes/Level.yaml\nobjects:\n  - { prefab: Prefabs/A, set: { \"Blub/Light\": { intensity: 2 } } }\n", "Scenes/Level.yaml", 2, 33, "no child 'Blub' (did you mean 'Bulb'?)")]
    [InlineData("=== Prefabs/A.yaml\nname: A\nchildren: [{ name: Bulb, components: { Light: {} } }, { name: Bulb, components: { Light: {} } }]\n=== Scenes/Level.yaml\nobjects:\n  - { prefab: Prefabs/A, set: { \"Bulb/Light\": { intensity: 2 } } }\n", "Scenes/Level.yaml", 2, 33, "'Bulb' names 2 children of A: A/Bulb and A/Bulb")]
    public void Faults_across_files_name_the_file_they_are_in(string files, string file, int line, int column, string problem)
    {
        using var t = new TestHost();
        // A default scene that pulls in prefab A. It is written first, because a case with its own
        // Scenes/Level.yaml has to replace it.
        t.Write("Scenes/Level.yaml", "objects:\n  - prefab: Prefabs/A\n");
        WriteFiles(t, files);
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Level"));
        Assert.EndsWith(file, e.File);
        Assert.Equal((line, column), (e.Line, e.Column));
        // The expected problem may hold several fragments split by |, each of which must occur in
        // the message; the cycle case uses this to skip whatever precedes /Prefabs in the paths.
        // The order of the fragments is not compared.
        foreach (var part in problem.Split('|'))
            Assert.Contains(part, e.Problem);
    }

    [Theory]
    [InlineData(null, 0, "the project file is missing")]
    [InlineData("", 1, "the project file is empty")]
    [InlineData("fixedStep: 0.02\n", 1, "ProjectSettings needs 'firstScene'")]
    [InlineData("firstScene: Nowhere\n", 1, "the first scene 'Nowhere' has no file")]
    [InlineData("firstScene: ../Project/Project\n", 1, "has no file")]
    [InlineData("firstScene: Menu\nfixedStep: 0\n", 2, "from 0.001 to 0.25")]
    public void A_broken_project_file_is_a_located_error(string? yaml, int line, string problem)
    {
        using var t = new TestHost();
        // Menu has to exist, since loading the settings also checks that the first scene has a
        // file.
        t.Write("Scenes/Menu.yaml", "objects: []\n");
        if (yaml != null)
            t.Write("Project/Project.yaml", yaml);
        var e = Assert.Throws<ContentException>(() => ProjectSettings.Load(t.Host.Content));
        Assert.EndsWith("Project/Project.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);

        // A good file must load in the same host after the failure, so a fault may leave nothing
        // behind that blocks the next try.
        t.Write("Project/Project.yaml", "firstScene: Menu\n");
        Assert.Equal("Menu", ProjectSettings.Load(t.Host.Content).FirstScene);
    }

    [Fact]
    public void A_clone_of_a_live_object_gets_its_own_records_and_lists()
    {
        using var t = new TestHost();
        var original = new SceneObject("Door");
        var door = original.AddComponent<Door>();
        door.Fitting.Screws.Add(4);
        door.Points.Add(Vector3.One);
        // Given a component, Instantiate returns the clone's matching component, so the edits
        // below go to the copy. The copy's screws end as [4, 6] and the original's stay [4]: the
        // clone starts with the contents of the list, but in a list of its own.
        var copy = World.Instantiate(door);

        copy.Fitting.Metal = "brass";
        copy.Fitting.Screws.Add(6);
        copy.Points.Clear();
        Assert.Equal("iron", door.Fitting.Metal);
        Assert.Equal([4], door.Fitting.Screws);
        Assert.Equal([4, 6], copy.Fitting.Screws);
        Assert.Single(door.Points);
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_resources_folder()
    {
        using var t = new TestHost();
        t.Write("Resources/Notes/Hello.txt", "hi");
        // This file lies in the content folder, one level above Resources, so a null below means
        // that the path was refused and not that there was nothing to find.
        t.Write("Secret.txt", "no");
        Assert.Equal("hi", t.Host.Resources.LoadText("Notes/Hello"));
        Assert.Null(t.Host.Resources.LoadText("../Secret"));
        Assert.Null(t.Host.Resources.LoadText("/etc/passwd"));
        // Steps into Notes and then out twice, so a check of the path's start alone would miss it.
        Assert.Null(t.Host.Resources.LoadText("Notes/../../Secret"));
    }

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Shared by the probes. The test assigns a fresh list and keeps a reference to it, so
        /// clearing its local log also clears what the probes write to.
        /// </summary>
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
        // Runs the keeper's first-frame hook now, so that later frames log just kept.frame for it.
        t.Frames(1);

        var op = t.Host.Scenes.LoadSceneAsync("Next");
        op.AllowSceneActivation = false;
        // With activation held back, one frame is enough to read the file, and progress then waits
        // at 0.9: three more frames change nothing, and New does not exist yet.
        Assert.Equal(1, t.Until(() => op.Progress >= 0.9f, "the scene file is read", maxFrames: 1));
        t.Frames(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(World.Find("New"));

        // The next frame swaps the scenes: Doomed goes with the old one, while Keeper stays
        // because of KeepAlive.
        op.AllowSceneActivation = true;
        log.Clear();
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", t.Host.Scenes.ActiveScene.Name);
        Assert.True(doomed.IsDestroyed);
        Assert.NotNull(World.Find("Keeper"));
        // Drops what the activation frame logged, so the comparison covers just the frame after
        // it.
        log.Clear();
        t.Frames(1);
        // the new scene's first-frame hook runs before the kept object's next frame
        Assert.Equal(["new.first", "kept.frame", "new.frame"], log);
    }
}
