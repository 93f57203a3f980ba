using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>One collider a character body touched while moving.</summary>
public readonly struct CharacterHit
{
    internal CharacterHit(CharacterBody character, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Character = character;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterBody Character { get; }
    public Collider Collider { get; }
    public PhysicsBody? Body => Collider.AttachedBody;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The contact point on the touched surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The touched surface's normal, pointing toward the character.</summary>
    public Vector3 Normal { get; }

    /// <summary>The direction of the whole move that was asked for.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>How far the character had travelled in this move when it touched.</summary>
    public float MoveLength { get; }
}
