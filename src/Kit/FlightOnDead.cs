using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Base of death handlers: the damage component of an object calls <see cref="OnDead"/> on it
/// when the object dies. The base does nothing.
/// </summary>
public class FlightOnDead : Behaviour
{
    /// <param name="killer">Whoever dealt the fatal hit, or null.</param>
    public virtual void OnDead(GameObject? killer) { }
}
