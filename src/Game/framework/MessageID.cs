namespace Game;

/// <summary>Every name on the message bus: a group root and a dotted suffix.</summary>
public static class MessageID
{
    public static class Player
    {
        public static readonly string Root = "player";
        public static readonly string Spawned = Root + ".spawned";
        public static readonly string Respawned = Root + ".respawned";
        public static readonly string Paralyzed = Root + ".paralyzed";
        public static readonly string Died = Root + ".died";
        public static readonly string Despawned = Root + ".despawned";
        public static readonly string ItemTaken = Root + ".item.taken";
        public static readonly string ItemDropped = Root + ".item.dropped";
        public static readonly string Crouch = Root + ".crouch";
    }

    public static class HUD
    {
        public static readonly string Root = "hud";
        public static readonly string PauseMenuRequest = Root + ".pausemenu.request";
        public static readonly string DropItemRequest = Root + ".dropitem.request";
    }

    public static class Weapon
    {
        public static readonly string Root = "weapon";
        public static readonly string Armed = Root + ".armed";
        public static readonly string Disarmed = Root + ".disarmed";
    }

    public static class Enemy
    {
        public static readonly string Root = "enemy";
        public static readonly string Spawned = Root + ".spawned";
        public static readonly string Attack = Root + ".attack";
        public static readonly string KnockedDown = Root + ".koncked.down";
        public static readonly string Reanimated = Root + ".reanimated";
        /// <summary>The enemy's AI entered a state; the parameter is the state's name.</summary>
        public static readonly string State = Root + ".state";
        /// <summary>The enemy roars at the player it has spotted.</summary>
        public static readonly string Taunt = Root + ".taunt";
    }

    public static class Game
    {
        public static readonly string Root = "game";
        public static readonly string Finished = Root + ".finished";
        public static readonly string Failed = Root + ".failed";
        public static readonly string Message = Root + ".message";
    }

    public static class HidingPlace
    {
        public static readonly string Root = "hidingPlace";
        public static readonly string AreaEnter = Root + ".area.enter";
        public static readonly string AreaLeave = Root + ".area.leave";
        public static readonly string Enter = Root + ".enter";
        public static readonly string Leave = Root + ".leave";
    }

    public static class InteractiveObject
    {
        public static readonly string Root = "interactiveObject";
        public static readonly string Enter = Root + ".enter";
        public static readonly string Leave = Root + ".leave";
        public static readonly string Activated = Root + ".activated";
        public static readonly string PickupZoneEnter = Root + ".pickup.zone.enter";
        public static readonly string PickupZoneLeave = Root + ".pickup.zone.leave";
    }

    public static class Noise
    {
        public static readonly string Root = "noise";
        public static readonly string Appeared = Root + ".appeared";
    }

    public static class Trap
    {
        public static readonly string Root = "trap";
        public static readonly string Triggered = Root + ".triggered";
    }

    public static class Trigger
    {
        public static readonly string Root = "trigger";
        public static readonly string Enter = Root + ".enter";
        public static readonly string Exit = Root + ".exit";
    }

    public static class Options
    {
        public static readonly string Root = "options";
        public static readonly string LookSensitivityChanged = Root + ".look.sensitivity.changed";
    }

    public static class Hint
    {
        public static readonly string Root = "hint";
        public static readonly string ZoneEnter = Root + ".zone.enter";
        public static readonly string ZoneExit = Root + ".zone.exit";
    }

    public static class Tutorial
    {
        public static readonly string Root = "tutorial";
        public static readonly string ZoneExit = Root + ".zone.exit";
        public static readonly string TriggerEnter = Root + ".triger.enter";
    }
}
