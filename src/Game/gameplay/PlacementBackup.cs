using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A world placement remembered at set-up, to put an object back after a death.</summary>
public readonly struct PlacementBackup(Transform transform)
{
    public readonly Vector3 Position = transform.Position;
    public readonly Quaternion Rotation = transform.Rotation;

    public void Restore(Transform target) => target.SetPositionAndRotation(Position, Rotation);
}
