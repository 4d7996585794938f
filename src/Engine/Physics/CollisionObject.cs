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
    private ContactPoint[]?[]? _buffers;

#pragma warning disable CS8618 // the backing fields start out set (the pool fills them before each call)
    public Collision() { }

    [SetsRequiredMembers]
    internal Collision(bool pooled) => _ = pooled;
#pragma warning restore CS8618

    /// <summary>Points <see cref="Contacts"/> at a reused array of exactly <paramref name="count"/> entries.</summary>
    internal void UseContacts(int count)
    {
        if (count == 0) { _contacts = []; return; }
        _buffers ??= new ContactPoint[]?[ContactPair.MaxSamples + 1];
        _contacts = _buffers[count] ??= new ContactPoint[count];
    }

    internal ContactPoint[] ContactBuffer => _contacts;

    internal void Set(GameObject gameObject, Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity)
    {
        _gameObject = gameObject;
        _collider = collider;
        _rigidbody = rigidbody;
        _relativeVelocity = relativeVelocity;
    }
}
