/*
 * Covers how a level ends and what a death undoes. The director watches the object named as
 * finalObject, and the round is won when that object becomes finished, not merely used. A death
 * sends the player into the next attempt, with resettable things back in place and finished
 * objects left finished.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.GUI;

namespace DuskHouse.Game.Tests.WorldObjects;

public class LevelWinTests
{
    /// <summary>
    /// Padlock, Front Door, Bell and Drawer make up the four interactive objects that the first
    /// test counts; the bottle is not one of them.
    /// </summary>
    const string Level = """
        - name: Frontend
          components: { Canvas: {}, Frontend: {} }
          children:
            - { name: Finished, active: false, components: { Image: {}, GameFinishedView: {} } }
        - { name: Padlock, components: { InteractiveObject: { finishAfterActivation: true } } }
        - { name: Front Door, components: { InteractiveObject: { finishAfterActivation: true, blockers: [Padlock] } } }
        - { name: Bell, components: { InteractiveObject: {} } }
        - { name: Bottle, position: [2, 0.1, 2], components: { PhysicsBody: {}, SphereCollider: { radius: 0.05 }, NoiseMakingItem: {} } }
        - name: Drawer
          components: { OpenableInteractiveObject: { isResetable: true }, AnimationController: { controller: Animation/Drawer } }
          children: [ { name: Slide } ]
        """;

    /// <summary>
    /// A win is read from the screen: GameFinishedView starts inactive and is displayed only after
    /// the win.
    /// </summary>
    static bool Won(WorldLevel w) => World.FindObjectOfType<Frontend>()!.IsDisplayed<GameFinishedView>();

    [Fact]
    public void The_way_out_wins_only_once_it_is_finished_and_nothing_else_wins()
    {
        // The director text is pasted inside the braces of the GameplayDirector entry, so it has
        // to begin with a comma.
        using var w = new WorldLevel(Level, director: ", finalObject: Front Door");
        Assert.Equal(4, w.Director.InteractiveObjects.Count);
        Assert.Same(w.Get<InteractiveObject>("Front Door"), w.Director.FinalObject);
        w.Get<InteractiveObject>("Bell").Interact(w.Player);
        Assert.False(w.Get<InteractiveObject>("Front Door").Interact(w.Player)); // still chained
        w.Get<InteractiveObject>("Padlock").Interact(w.Player);
        Assert.False(Won(w));
        Assert.True(w.Director.IsGameRunning);

        Assert.True(w.Get<InteractiveObject>("Front Door").Interact(w.Player));
        Assert.True(Won(w));
        Assert.False(w.Director.IsGameRunning);
    }

    [Fact]
    public void A_final_object_that_never_finishes_does_not_win()
    {
        // Bell has no finishAfterActivation, so using it activates it but never finishes it.
        using var w = new WorldLevel(Level, director: ", finalObject: Bell");
        w.Get<InteractiveObject>("Bell").Interact(w.Player);
        Assert.False(Won(w));
        Assert.True(w.Director.IsGameRunning);
    }

    [Fact]
    public void A_death_puts_the_world_back_but_keeps_what_was_finished()
    {
        using var w = new WorldLevel(Level, director: ", finalObject: Front Door");
        var drawer = w.Get<OpenableInteractiveObject>("Drawer");
        var bottle = w.Get<NoiseMakingItem>("Bottle");
        drawer.Interact(w.Player);
        w.Get<InteractiveObject>("Padlock").Interact(w.Player);
        // The push along +X must carry the bottle more than 0.5 m, so that its return is plain to
        // see.
        bottle.Body!.AddImpulse(new Vector3(3f, 0, 0));
        w.Seconds(1f);
        Assert.True(drawer.IsOpen);
        Assert.True(bottle.Transform.Position.X > 2.5f);

        Messages.Send(MessageID.Player.Died, null, null);
        // One frame is enough for the reset. The bottle starts 5 cm above the floor and would soon
        // fall out of the 1 cm tolerance.
        w.Frames(1);
        Assert.False(drawer.IsOpen);
        Assert.True(Vector3.Distance(new Vector3(2, 0.1f, 2), bottle.Transform.Position) < 0.01f);
        Assert.True(w.Get<InteractiveObject>("Padlock").IsFinished);
        Assert.Equal(2, w.Director.Attempt);
    }
}
