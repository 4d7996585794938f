using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>A scene that only names itself: stands in for screens still being built.</summary>
public static class PlaceholderScene
{
    public static SceneBuilder For(string title) => game =>
    {
        var cam = game.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.Skybox;
        var label = game.CreateObject("Title");
        label.AddComponent<PlaceholderTitle>().Title = title;
    };
}

/// <summary>Draws the scene's title in the middle of the screen.</summary>
public sealed class PlaceholderTitle : Behaviour
{
    public string Title = "";
    private readonly GuiStyle _style = new() { FontSize = 40, Alignment = TextAnchor.MiddleCenter, TextColor = Color.White };

    protected override void OnGui() =>
        Gui.Label(new Rect(0, 0, Screen.Width, Screen.Height), Title, _style);
}
