/*
 * Checks what happens when the player is hurt, dies and is spawned again, and how the HUD shows
 * the health. A deadly hit deactivates the player's object and leaves a Nox_DeadInstance; about
 * eight seconds later the Died message is sent, and the next spawn revives the player and removes
 * the body. The tests step a PlayerRoom along this timeline and read the recorded messages.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Player;

public class HealthTests
{
    [Fact]
    public void Death_leaves_a_body_whose_fade_announces_the_death_eight_seconds_later_once()
    {
        using var room = new PlayerRoom();
        room.Player.TakeDamage(100f);
        // The level time at death, against which the time of the message is measured below.
        float diedAt = room.Time;
        Assert.Equal(0, room.Count(MessageID.Player.Died));
        Assert.False(room.Player.SceneObject.ActiveSelf);
        Assert.False(room.Player.IsAlive);

        // damage reaching a dead player must not leave a second body or announce a second death
        room.Player.TakeDamage(50f);
        room.Health.TakeDamage(50f);
        Assert.Single(World.FindObjectsOfType<Nox_DeadInstance>());

        // 7.8 seconds are still too early; the next 0.4 pass the eight-second mark, and two more
        // show that the message is not repeated.
        room.Seconds(7.8f);
        Assert.Equal(0, room.Count(MessageID.Player.Died));
        room.Seconds(0.4f);
        var died = Assert.Single(room.Sent, m => m.Id == MessageID.Player.Died);
        Assert.Equal(8f, died.Time - diedAt, 1);
        room.Seconds(2f);
        Assert.Equal(1, room.Count(MessageID.Player.Died));
    }

    [Fact]
    public void The_next_spawn_revives_the_player_and_removes_the_body()
    {
        using var room = new PlayerRoom();
        room.Player.TakeDamage(100f);
        room.Seconds(8.5f);
        Assert.True(room.Player.SceneObject.ActiveSelf);
        Assert.Equal(100f, room.Health.Health);
        // The player is already back, but the body is only checked for after one more frame.
        room.Frames(1);
        Assert.Empty(World.FindObjectsOfType<Nox_DeadInstance>());
        Assert.Equal(2, room.Director.Attempt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dying_crouched_under_the_beam_leaves_the_body_by_the_enemy_when_there_is_one(bool withEnemy)
    {
        using var room = new PlayerRoom();
        var enemyAt = new Vector3(-2f, 0, 2f);
        if (withEnemy)
        {
            var enemy = new SceneObject("Enemy") { }.AddComponent<Enemy>();
            enemy.Transform.Position = enemyAt;
            // The body is expected at the enemy known to the spawn manager, so the enemy has to be
            // registered before the death.
            room.Director.SpawnManager!.Enemy = enemy;
        }
        room.PlaceAt(new Vector3(1.8f, 0, -2f));
        // The player crouches in front of the beam and is then moved under it, where there is no
        // room to stand.
        room.Player.Crouch(false);
        room.PlaceAt(new Vector3(1.8f, 0, -1f));
        Assert.False(room.Player.CanStand);

        room.Player.TakeDamage(100f);
        var body = Assert.Single(World.FindObjectsOfType<Nox_DeadInstance>());
        var expected = withEnemy ? enemyAt : room.Player.Position;
        Assert.Equal(expected, body.Transform.Position);
    }

    [Fact]
    public void Falling_damage_to_zero_kills_on_the_next_frame()
    {
        using var room = new PlayerRoom();
        room.Health.Health = 10f;
        // 30 damage against 10 health stops at 0, not at -20, and the player stays active until
        // the next frame handles the death.
        room.Health.FallingDamage(30f);
        Assert.Equal(0f, room.Health.Health);
        Assert.True(room.Player.SceneObject.ActiveSelf);
        room.Frames(1);
        Assert.False(room.Player.SceneObject.ActiveSelf);
        Assert.Single(World.FindObjectsOfType<Nox_DeadInstance>());
    }

    [Fact]
    public void The_heart_and_icon_of_the_HUD_follow_the_health_though_an_audio_channel_is_also_called_Heart()
    {
        using var room = new PlayerRoom();
        Assert.NotNull(World.Find("Heart")); // the level's heartbeat channel
        var frontend = new SceneObject("Frontend").AddComponent<global::Game.GUI.Frontend>();
        var hud = new SceneObject("HUD");
        hud.Transform.SetParent(frontend.Transform, keepWorld: false);
        var heart = new SceneObject("Heart").AddComponent<AnimationController>();
        heart.Transform.SetParent(hud.Transform, keepWorld: false);
        var icon = new SceneObject("Circle").AddComponent<DuskHouse.Engine.UI.Image>();
        icon.Transform.SetParent(hud.Transform, keepWorld: false);
        // The frontend and its HUD children must be in place before FindHUD runs, so that it can
        // find this Heart and not the audio channel.
        room.Director.Scene!.Frontend = frontend;
        room.Health.FindHUD();

        room.Health.Health = 60f;
        room.Frames(1);
        // At 60 of 100 health the heart plays at double speed and the icon is filled to 0.6.
        Assert.Equal(2f, heart.Speed);
        Assert.Equal(0.6f, icon.FillAmount, 3);
    }
}
