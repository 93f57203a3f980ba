namespace DuskHouse.Engine;

/// <summary>The motions written in code; each is available to controllers and clip players under its name.</summary>
public enum ProceduralKind
{
    Idle,
    Walk,
    Run,
    WalkLeft,
    WalkRight,
    TurnLeft,
    TurnRight,
    Attack,
    AttackFloor,
    Hit,
    Crouch,
    CrouchWalk,
    Crawl,
    Dead,
    DeadFront,
    GetUpBack,
    GetUpFront,
    Taunt,
    Feeding,
    Scare,
    Drag,
    Jump,
    ArmsIdle,
    ArmsWalk,
}
