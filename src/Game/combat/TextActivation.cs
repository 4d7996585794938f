using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Shows a description text together with its own object.</summary>
public sealed class TextActivation : Behaviour
{
    public GameObject? Description;

    protected override void OnEnable() => Description?.SetActive(true);

    protected override void OnDisable()
    {
        if (Description.IsAlive()) Description.SetActive(false);
    }
}
