using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The end of a gun shell: a direct hit on a target removes it outright, anything but the
/// "arms" objects ends the shell in a small explosion. A shell lives at most 5 s.
/// </summary>
public sealed class Bullet : Behaviour
{
    public GameObject? miniExplosion;

    [NonSerialized] private bool _struck;

    protected override void Start() => Destroy(GameObject, 5f);

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Write("collision");
        var other = collision.GameObject;
        // Two contacts in one physics step would otherwise end the shell twice.
        if (_struck || other.CompareTag("arms")) return;
        _struck = true;
        var point = collision.Contacts.Length > 0 ? collision.Contacts[0].Point : Transform.Position;
        if (miniExplosion is not null) Destroy(Instantiate(miniExplosion, point, Transform.Rotation), 1f);
        if (other.CompareTag("cub")) Destroy(other);
        Destroy(GameObject);
    }
}
