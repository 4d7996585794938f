/*
 * Removes its object when it hits something tagged "water", leaving a copy of the effect there if
 * one is set; other collisions change nothing.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Turns a falling object that touches water into a splash.</summary>
public sealed class WaterCollision : Behaviour
{
    public GameObject? Effect;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("water")) return;
        // Without a reported contact point, the object's own position places the splash.
        var point = collision.Contacts.Length > 0 ? collision.Contacts[0].Point : Transform.Position;
        if (Effect is not null) Instantiate(Effect, point, Quaternion.Identity);
        Destroy(GameObject);
    }
}
