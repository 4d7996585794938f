using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The "Controls" row of a settings dialog: caption, the switching button, and what the chosen scheme does.</summary>
public static class ControlsChoicePanel
{
    public const string TouchDescription = "Tilt or W/S A/D steers; hold the on-screen areas (or E / Q) to fly; on-screen fire buttons.";
    public const string DesktopDescription = "Mouse steers, A/D turn, W speeds up; left mouse fires, R switches weapon, Esc pauses.";

    /// <summary>Adds the row at <paramref name="y"/> of <paramref name="dialog"/> (540 wide), about 100 high.</summary>
    public static ControlsChoice Add(GameInstance game, Transform dialog, float y)
    {
        ControlsChoice choice = null!;
        SceneKit.Label(game, "Controls Label", dialog, 40, y, 200, 46, "CONTROLS", 22, TextAnchor.MiddleLeft);
        var button = SceneKit.Button(game, "Controls Choice", dialog, 260, y, 240, 46, "", () => choice.Switch(), SceneKit.DimColor, 22);
        choice = button.GameObject.AddComponent<ControlsChoice>();
        choice.Caption = button.Transform.GetChild(0).GameObject.GetComponent<UiText>();
        choice.click = SceneKit.ClickClip;
        choice.TouchMarker = Marker(game, dialog, "Touch Areas Marker", y + 50, TouchDescription);
        choice.DesktopMarker = Marker(game, dialog, "Desktop Flight Marker", y + 50, DesktopDescription);
        return choice;
    }

    /// <summary>An empty marker whose activation shows its description (a sibling, so it can be shown on its own).</summary>
    private static GameObject Marker(GameInstance game, Transform dialog, string name, float y, string description)
    {
        var text = SceneKit.Label(game, name + " Text", dialog, 40, y, 460, 44, description, 16, TextAnchor.UpperLeft, new Color(1f, 1f, 1f, 0.75f)).GameObject;
        text.SetActive(false);
        var marker = game.CreateObject(name, dialog);
        marker.SetActive(false);
        marker.AddComponent<TextActivation>().Description = text;
        return marker;
    }
}
