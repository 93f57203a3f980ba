/*
 * Checks that navigation components set up purely from scene text work together: a baked surface,
 * a link that starts out closed, and an agent that waits on the link. The single test first asks
 * for a path with the link closed, then opens it and lets the agent walk until it stands on the
 * link.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Navigation;

public class NavContentTests
{
    /// <summary>
    /// The walls at x = 6 leave a gap from z = 2.4 to 3.6. The Doorway is turned by 90 degrees, so
    /// the link's offsets along Z come to lie along X, with its ends at x = 5.2 and 6.8.
    /// </summary>
    const string TwoRoomScene = """
        objects:
          - name: Level
            components:
              NavMeshSurface: { agentRadius: 0.3, stepHeight: 0.35 }
            children:
              - name: Floor
                position: [6, -0.1, 3]
                scale: [12, 0.2, 6]
                components:
                  MeshRenderer: { shape: Box, static: true }
              - name: Wall South
                position: [6, 1.25, 1.2]
                scale: [0.2, 2.5, 2.4]
                components:
                  MeshRenderer: { shape: Box, static: true }
              - name: Wall North
                position: [6, 1.25, 4.8]
                scale: [0.2, 2.5, 2.4]
                components:
                  MeshRenderer: { shape: Box, static: true }
              - name: Doorway
                position: [6, 0, 3]
                rotation: [0, 90, 0]
                components:
                  NavLink: { startOffset: [0, 0, -0.8], endOffset: [0, 0, 0.8], door: Level/Doorway/Door, activated: false }
                children:
                  - name: Door
          - name: Butcher
            position: [2, 0, 1]
            components:
              NavMeshAgent: { speed: 2, autoTraverseLinks: false }
        """;

    [Fact]
    public void Scene_file_sets_up_a_surface_a_closed_doorway_link_and_an_agent()
    {
        using var t = new TestHost();
        t.Write("Scenes/Rooms.yaml", TwoRoomScene);
        t.Host.Scenes.LoadSceneNow("Rooms");
        t.Frames(1);
        var agent = World.FindObjectOfType<NavMeshAgent>()!;
        var link = World.FindObjectOfType<NavLink>()!;
        var path = new NavPath();

        NavMesh.CalculatePath(new Vector3(2, 0, 1), new Vector3(10, 0, 1), NavMesh.AllAreas, path);
        // Partial rather than Invalid: the start is on the mesh, but the far room cannot be
        // reached while the link is closed.
        Assert.Equal(NavPathStatus.Partial, path.Status);

        link.Activated = true;
        agent.SetDestination(new Vector3(10, 0, 1));
        // The link's near end is under 4 m away, about 2 s at speed 2. The rest of the time shows
        // that the agent stays on the link, as autoTraverseLinks is false.
        t.Host.StepSeconds(8f, 0.02f);

        Assert.True(agent.IsOnNavLink);
        // The link data gives the object named by the "door" path, not the Doorway that carries
        // the link.
        Assert.Equal("Door", agent.CurrentLinkData.SceneObject!.Name);
    }
}
