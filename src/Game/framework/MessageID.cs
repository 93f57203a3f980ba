/*
 * Supplies the strings that Messages uses to pair a publisher with its subscribers. Both sides
 * name the same constant, and the bus compares the whole text ordinally, so case counts and a
 * group's root does not stand for its members: subscribing to "player" does not deliver
 * "player.died". Two constants with equal text would share one subscriber list, so each value must
 * stay distinct. The compiler joins root and suffix and copies the result into the code that uses
 * it, so other assemblies must be rebuilt after a change.
 */
namespace Game;

/// <summary>Every name on the message bus: a group root and a dotted suffix (constants, so the first message of a
/// kind builds no name in the middle of play).</summary>
public static class MessageID
{
    public static class Player
    {
        public const string Root = "player";
        public const string Spawned = Root + ".spawned";
        public const string Respawned = Root + ".respawned";
        public const string Paralyzed = Root + ".paralyzed";
        public const string Died = Root + ".died";
        public const string Despawned = Root + ".despawned";
        public const string ItemTaken = Root + ".item.taken";
        public const string ItemDropped = Root + ".item.dropped";
        public const string Crouch = Root + ".crouch";
    }

    public static class HUD
    {
        public const string Root = "hud";
        public const string PauseMenuRequest = Root + ".pausemenu.request";
        public const string DropItemRequest = Root + ".dropitem.request";
    }

    public static class Weapon
    {
        public const string Root = "weapon";
        public const string Armed = Root + ".armed";
        public const string Disarmed = Root + ".disarmed";
    }

    public static class Enemy
    {
        public const string Root = "enemy";
        public const string Spawned = Root + ".spawned";
        public const string Attack = Root + ".attack";
        /// <summary>
        /// Resolves to "enemy.koncked.down", the exact text a trace receives; anything that matches
        /// the name as literal text must use this spelling.
        /// </summary>
        public const string KnockedDown = Root + ".koncked.down";
        public const string Reanimated = Root + ".reanimated";
        /// <summary>The enemy's AI entered a state; the parameter is the state's name.</summary>
        public const string State = Root + ".state";
        /// <summary>The enemy roars at the player it has spotted.</summary>
        public const string Taunt = Root + ".taunt";
    }

    /// <summary>
    /// Inside MessageID the simple name Game means this class and hides the namespace Game.
    /// </summary>
    public static class Game
    {
        public const string Root = "game";
        /// <summary>
        /// GameScene.FinishGame sends this or Failed with itself as sender and a null parameter,
        /// after asking for the matching view. An immediate finish sends neither, since it returns
        /// early.
        /// </summary>
        public const string Finished = Root + ".finished";
        public const string Failed = Root + ".failed";
        public const string Message = Root + ".message";
    }

    public static class HidingPlace
    {
        public const string Root = "hidingPlace";
        public const string AreaEnter = Root + ".area.enter";
        public const string AreaLeave = Root + ".area.leave";
        public const string Enter = Root + ".enter";
        public const string Leave = Root + ".leave";
    }

    public static class InteractiveObject
    {
        public const string Root = "interactiveObject";
        public const string Enter = Root + ".enter";
        public const string Leave = Root + ".leave";
        public const string Activated = Root + ".activated";
        /// <summary>
        /// A separate message from Enter: "interactiveObject.pickup.zone.enter" does not reach
        /// subscribers of "interactiveObject.enter".
        /// </summary>
        public const string PickupZoneEnter = Root + ".pickup.zone.enter";
        public const string PickupZoneLeave = Root + ".pickup.zone.leave";
    }

    public static class Noise
    {
        public const string Root = "noise";
        public const string Appeared = Root + ".appeared";
    }

    public static class Trap
    {
        public const string Root = "trap";
        public const string Triggered = Root + ".triggered";
    }

    public static class Trigger
    {
        public const string Root = "trigger";
        public const string Enter = Root + ".enter";
        public const string Exit = Root + ".exit";
    }

    public static class Options
    {
        public const string Root = "options";
        public const string LookSensitivityChanged = Root + ".look.sensitivity.changed";
    }

    public static class Hint
    {
        public const string Root = "hint";
        public const string ZoneEnter = Root + ".zone.enter";
        public const string ZoneExit = Root + ".zone.exit";
    }

    public static class Tutorial
    {
        public const string Root = "tutorial";
        /// <summary>
        /// Shares its suffix with Hint.ZoneExit; only the root keeps "tutorial.zone.exit" and
        /// "hint.zone.exit" apart.
        /// </summary>
        public const string ZoneExit = Root + ".zone.exit";
        public const string TriggerEnter = Root + ".triger.enter";
    }
}
