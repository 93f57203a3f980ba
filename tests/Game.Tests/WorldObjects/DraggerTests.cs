/*
 * Checks how a RigidbodyDragger attaches a body part to its hand through a spring joint, and how
 * it treats the damping of the part it drags. Start builds a level with one dragger and two
 * bodies, and the tests then begin and stop drags, stepping frames in between so that the drag can
 * act. The rule throughout is that a part gets back exactly the damping it had before.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.WorldObjects;

public class DraggerTests
{
    /// <summary>
    /// Body A stands 1 m from the dragger and Body B 3 m, so A is the nearest. A has only an
    /// ArmLeft point and B only a LegLeft point, with different damping values so that a mix-up
    /// would show.
    /// </summary>
    const string Bodies = """
        - name: Dragger
          position: [0, 0, 4]
          components: { NPC: {} }
          children:
            - name: Hand
              position: [0, 1, 0]
              components: { PhysicsBody: {}, SpringJoint: {}, RigidbodyDragger: { hand: Dragger/Hand } }
        - name: Body A
          position: [1, 0, 4]
          components: { NPC: {} }
          children:
            - { name: Wrist, position: [0, 0.2, 0], components: { PhysicsBody: { drag: 0.1, angularDrag: 0.2 }, SphereCollider: { radius: 0.05 }, DragPoint: { type: ArmLeft } } }
        - name: Body B
          position: [3, 0, 4]
          components: { NPC: {} }
          children:
            - { name: Ankle, position: [0, 0.1, 0], components: { PhysicsBody: { drag: 0.3, angularDrag: 0.4 }, SphereCollider: { radius: 0.05 }, DragPoint: { type: LegLeft } } }
        """;

    /// <summary>
    /// The dragger is initialized but not added to Director.NPCs, the list that holds the two
    /// bodies to be dragged. The caller must dispose the returned level.
    /// </summary>
    static (WorldLevel, RigidbodyDragger) Start()
    {
        var w = new WorldLevel(Bodies);
        foreach (var name in new[] { "Dragger", "Body A", "Body B" })
        {
            var npc = w.Get<NPC>(name);
            npc.Initialize(w.Director);
            if (name != "Dragger")
                w.Director.NPCs.Add(npc);
        }
        return (w, w.Get<RigidbodyDragger>("Hand"));
    }

    [Fact]
    public void Dragging_damps_the_dragged_body_and_letting_go_gives_its_damping_back()
    {
        var (w, dragger) = Start();
        using var _ = w;
        var wrist = w.Get<PhysicsBody>("Wrist");
        Assert.True(w.Get<PhysicsBody>("Hand").IsKinematic);
        dragger.StartDragClosestNPC(DragPoint.EDragPoint.ArmLeft);
        Assert.Same(wrist, w.Get<SpringJoint>("Hand").ConnectedBody);
        w.Frames(2);
        // While dragged, the wrist has 10 and 5 in place of its own 0.1 and 0.2.
        Assert.Equal((10f, 5f), (wrist.Drag, wrist.AngularDrag));

        dragger.StopDrag();
        Assert.Equal((0.1f, 0.2f), (wrist.Drag, wrist.AngularDrag));
        Assert.Null(w.Get<SpringJoint>("Hand").ConnectedBody);
    }

    [Fact]
    public void A_second_drag_hands_the_first_body_its_own_damping_back()
    {
        var (w, dragger) = Start();
        using var _ = w;
        var wrist = w.Get<PhysicsBody>("Wrist");
        var ankle = w.Get<PhysicsBody>("Ankle");
        dragger.StartDrag(w.Get<DragPoint>("Wrist"));
        w.Frames(2);
        // Starts the second drag without StopDrag. The wrist must be restored by this call itself,
        // as no frame runs before the check.
        dragger.StartDrag(w.Get<DragPoint>("Ankle"));
        Assert.Equal((0.1f, 0.2f), (wrist.Drag, wrist.AngularDrag));
        w.Frames(2);
        dragger.StopDrag();
        Assert.Equal((0.3f, 0.4f), (ankle.Drag, ankle.AngularDrag));
        Assert.Equal((0.1f, 0.2f), (wrist.Drag, wrist.AngularDrag));
    }

    /// <summary>
    /// The nearest body is chosen first and only then searched for the point, so a farther body
    /// that has it is not used instead.
    /// </summary>
    [Fact]
    public void Asking_for_a_point_the_nearest_body_lacks_leaves_the_dragger_idle()
    {
        var (w, dragger) = Start();
        using var _ = w;
        dragger.StartDragClosestNPC(DragPoint.EDragPoint.Head);
        Assert.False(dragger.IsDragging);
        dragger.StartDragClosestNPC(DragPoint.EDragPoint.LegLeft); // only the farther body has an ankle
        Assert.False(dragger.IsDragging);
    }
}
