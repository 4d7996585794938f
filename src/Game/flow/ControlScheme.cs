using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The persisted choice of how missions are flown: the touch areas with the tilt (or keyboard
/// axes), or desktop flight with the mouse and keys. Read when a mission is built.
/// </summary>
public static class ControlScheme
{
    /// <summary>0 = touch areas (the default and what older installations fly), 1 = desktop flight.</summary>
    public const string StoreKey = "controls";
    public const int TouchAreas = 0;
    public const int DesktopFlight = 1;

    public const string TouchAreasName = "Touch areas";
    public const string DesktopFlightName = "Desktop flight";

    /// <summary>The stored scheme; an unknown value reads as the touch areas.</summary>
    public static int Read(IKeyValueStore store) =>
        store.GetInt(StoreKey, TouchAreas) == DesktopFlight ? DesktopFlight : TouchAreas;

    public static bool IsDesktop(IKeyValueStore store) => Read(store) == DesktopFlight;

    public static string NameOf(int scheme) => scheme == DesktopFlight ? DesktopFlightName : TouchAreasName;

    /// <summary>Stores the other scheme and returns it.</summary>
    public static int Toggle(IKeyValueStore store)
    {
        int next = Read(store) == DesktopFlight ? TouchAreas : DesktopFlight;
        store.SetInt(StoreKey, next);
        return next;
    }
}

/// <summary>
/// The "Controls" choice of the settings panel: a button that switches the stored scheme and
/// shows its name, and one marker object per scheme, of which only the chosen one is active
/// (each shows its own description through <see cref="TextActivation"/>).
/// </summary>
public sealed class ControlsChoice : Behaviour
{
    public UiText? Caption;
    public GameObject? TouchMarker;
    public GameObject? DesktopMarker;
    public AudioClip? click;

    /// <summary>Button handler: the other scheme, stored at once.</summary>
    public void Switch()
    {
        ClickSound.Play(this, click);
        ControlScheme.Toggle(Store);
        Show();
    }

    protected override void Start() => Show();

    // The store may change under the panel (another screen, a test); the panel follows it.
    protected override void LateUpdate() => Show();

    private void Show()
    {
        int scheme = ControlScheme.Read(Store);
        if (Caption is not null) Caption.Text = ControlScheme.NameOf(scheme);
        if (TouchMarker.IsAlive() && TouchMarker.ActiveSelf != (scheme == ControlScheme.TouchAreas)) TouchMarker.SetActive(scheme == ControlScheme.TouchAreas);
        if (DesktopMarker.IsAlive() && DesktopMarker.ActiveSelf != (scheme == ControlScheme.DesktopFlight)) DesktopMarker.SetActive(scheme == ControlScheme.DesktopFlight);
    }
}
