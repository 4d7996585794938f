// Storage behind Collision, so the engine can reuse one object per call instead of allocating.
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Rotorstrike.Engine;

public sealed partial class Collision
{
    private GameObject _gameObject = null!;
    private Collider _collider = null!;
    private Rigidbody? _rigidbody;
    private ContactPoint[] _contacts = [];
    private Vector3 _relativeVelocity;

#pragma warning disable CS8618 // the backing fields start out set (the pool fills them before each call)
    public Collision() { }

    [SetsRequiredMembers]
    internal Collision(bool pooled) => _ = pooled;
#pragma warning restore CS8618

    /// <summary>Points <see cref="Contacts"/> at a reused array of exactly its count of entries.</summary>
    internal void UseContacts(ContactPoint[] buffer) => _contacts = buffer;

    internal ContactPoint[] ContactBuffer => _contacts;

    internal void Set(GameObject gameObject, Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity)
    {
        _gameObject = gameObject;
        _collider = collider;
        _rigidbody = rigidbody;
        _relativeVelocity = relativeVelocity;
    }
}
