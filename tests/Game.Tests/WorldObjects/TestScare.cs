using DuskHouse.Engine;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.WorldObjects;

/// <summary>A scare that plays for a second once fired and can be fired again after that.</summary>
public sealed class TestScare : ScaryObject
{
    public int Fired;
    public float Left;
    public override bool IsRunning => Left > 0f;
    protected override void OnActivate(Collider? player) { Fired++; Left = 1f; }
    public override void OnUpdate() => Left -= Host.Time.DeltaTime;
}
