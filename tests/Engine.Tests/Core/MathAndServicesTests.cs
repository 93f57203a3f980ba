/*
 * Covers the rotation helpers, reparenting, calls by method name and the opening of web addresses.
 * The maths tests call MathUtil directly and need no host; the others open a TestHost first. Latch
 * and Gauge are targets whose methods are reached only through a name in a string, so renaming
 * those methods breaks the tests without a compile error.
 */
using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public class MathAndServicesTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // a positive yaw turns +Z toward +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // a positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_follow_the_world_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-4f, $"forward was {forward}");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, -60, -20)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The rotations are compared, not the angles, because different angle triples can describe
        // the same rotation.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_signed_angle_and_safe_normalize_agree_with_the_axes()
    {
        // The direction (1, 0, 1) lies halfway between +Z and +X, hence a yaw of 45. The signed
        // angles below follow the same sense: from +Z to +X around +Y is positive.
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Assert.Equal(45f, MathUtil.ToEuler(q).Y, 3);
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        // A zero vector has no direction; it comes back as zero instead of NaN.
        Assert.Equal(Vector3.Zero, MathUtil.SafeNormalize(Vector3.Zero));
        Assert.Equal(new Vector3(1, 0, 1), MathUtil.ProjectOnPlane(new Vector3(1, 5, 1), Vector3.UnitY));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_placement()
    {
        using var t = new TestHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = new SceneObject("Child");
        child.Transform.Position = new Vector3(1, 2, 3);

        // The parent is moved and turned, so keeping the world position at (1, 2, 3) forces a new
        // local position.
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Transform.Position) < 1e-4f);

        child.Transform.SetParent(null, keepWorld: false);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        var local = child.Transform.LocalPosition;
        Assert.True(Vector3.Distance(parent.Transform.TransformPoint(local), child.Transform.Position) < 1e-4f);
    }

    sealed class Latch : Behaviour
    {
        public int Opened;
        public object? Last;
        /// <summary>
        /// Private and never called directly; NamedCalls finds it by name.
        /// </summary>
        void Open(object? by) { Opened++; Last = by; }
    }

    [Fact]
    public void Named_calls_reach_every_component_and_optionally_the_parents()
    {
        using var t = new TestHost();
        var house = new SceneObject("House");
        var houseDoor = house.AddComponent<Latch>();
        var room = new SceneObject("Room");
        room.Transform.SetParent(house.Transform);
        var roomDoor = room.AddComponent<Latch>();

        // Send returns how many methods it reached and stays on the given object. SendUpwards also
        // climbs to the parents: room and house make 2, which brings the room's own count to 2 as
        // well. A name nobody has gives 0, not an exception.
        Assert.Equal(1, NamedCalls.Send(room, "Open", "key"));
        Assert.Equal("key", roomDoor.Last);
        Assert.Equal(0, houseDoor.Opened);
        Assert.Equal(2, NamedCalls.SendUpwards(room, "Open", "hinge"));
        Assert.Equal(2, roomDoor.Opened);
        Assert.Equal("hinge", houseDoor.Last);
        Assert.Equal(0, NamedCalls.Send(room, "Close"));
    }

    sealed class Gauge : Behaviour
    {
        public float Last = -1f;
        public int Shown;
        void Show(float value) { Last = value; Shown++; }
    }

    [Fact]
    public void A_slider_hands_its_value_to_a_named_method_unboxed_and_allocates_nothing_while_dragged()
    {
        using var t = new TestHost();
        var gauge = new SceneObject("Gauge").AddComponent<Gauge>();
        var slider = new SceneObject("Slider").AddComponent<DuskHouse.Engine.UI.Slider>();
        slider.OnValueChanged.Calls.Add(new DuskHouse.Engine.UI.UICall { Target = gauge.SceneObject, Method = "Show", PassValue = true });
        NamedCalls.PrepareValue<float>(gauge.SceneObject, "Show"); // as a content file's call is when it loads
        // A first change before measuring, so that one-time work is not counted in the bytes.
        slider.Value = 0.5f;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 0 to 0.95 in steps of 0.05. Each value differs from the one before it, so each
        // raises a change: 20 here and 1 above make the 21 in Shown.
        for (int i = 0; i < 20; i++)
            slider.Value = i / 20f;
        // Read before the asserts, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(0.95f, gauge.Last);
        Assert.Equal(21, gauge.Shown);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url; rm -rf /", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        using var t = new TestHost();
        // The headless platform records addresses in OpenedUrls, so a refused one must return
        // false and also leave that list empty.
        var platform = (HeadlessPlatform)t.Host.Platform;
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, platform.OpenedUrls.Count);
    }
}
