using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>The rigid-body world of one game instance, stepped at the fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly GameInstance _game;

    internal PhysicsWorld(GameInstance game) => _game = game;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>One fixed step: take written transforms, step, write poses back, raise collision calls.</summary>
    internal void Step(float dt)
    {
        _ = _game;
        _ = dt;
    }
}

/// <summary>One point of contact: where, and the surface normal pointing away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a collision callback receives about the other side.</summary>
public sealed class Collision
{
    public required GameObject GameObject { get; init; }
    public required Collider Collider { get; init; }
    public Rigidbody? Rigidbody { get; init; }
    public Transform Transform => GameObject.Transform;
    public required ContactPoint[] Contacts { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger has no contact response and raises no collision calls.</summary>
    public bool IsTrigger;
}

/// <summary>A dynamic or kinematic body; its object's colliders (and its children's) form its shape.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
}
