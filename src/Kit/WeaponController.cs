using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// The weapons of one aircraft: an ordered list of launchers and the one currently selected.
/// With an empty list it takes the launchers found on its object and children.
/// </summary>
public sealed class WeaponController : Behaviour
{
    public List<WeaponLauncher> Launchers = new();
    public int CurrentWeapon;

    [NonSerialized] private bool _searched;

    /// <summary>The selected launcher, or null when there is none.</summary>
    public WeaponLauncher? Current
    {
        get
        {
            EnsureLaunchers();
            if (Launchers.Count == 0) return null;
            if (CurrentWeapon < 0 || CurrentWeapon >= Launchers.Count) CurrentWeapon = 0;
            var l = Launchers[CurrentWeapon];
            return l.IsAlive() ? l : null;
        }
    }

    /// <summary>Fires the selected launcher (it keeps its own interval and ammunition); returns whether a shot left.</summary>
    public bool Launch() => Current?.Shoot() ?? false;

    /// <summary>Selects the next launcher, wrapping to the first.</summary>
    public void SwitchWeapon()
    {
        EnsureLaunchers();
        if (Launchers.Count == 0) return;
        CurrentWeapon = (CurrentWeapon + 1) % Launchers.Count;
    }

    protected override void Start() => EnsureLaunchers();

    private void EnsureLaunchers()
    {
        if (Launchers.Count > 0 || _searched) return;
        _searched = true;
        GetComponentsInChildren(Launchers, includeInactive: true);
    }
}
