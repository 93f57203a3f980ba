using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A target or a threat of an AI: what it is, what caused it, where, how far and when it was last set.</summary>
public struct AITarget
{
    AITargetType _type;
    Collider? _collider;
    Vector3 _position;
    float _distance;
    float _time;

    public readonly AITargetType type => _type;
    public readonly Collider? collider => _collider;
    public readonly Vector3 position => _position;
    public float distance
    {
        readonly get => _distance;
        set => _distance = value;
    }
    public readonly float time => _time;

    /// <summary>True only for a record never written: a cleared one has an infinite distance.</summary>
    public readonly bool IsPristine => _type == AITargetType.None && _collider == null && _position == Vector3.Zero && _distance == 0f && _time == 0f;

    public void Set(AITargetType t, Collider? c, Vector3 p, float d)
    {
        _type = t;
        _collider = c;
        _position = p;
        _distance = d;
        _time = EngineHost.Current?.Time.Time ?? 0f;
    }

    public void SetPosition(Vector3 position) => _position = position;

    public void Clear()
    {
        _type = AITargetType.None;
        _collider = null;
        _position = Vector3.Zero;
        _distance = float.PositiveInfinity;
        _time = 0f;
    }
}
