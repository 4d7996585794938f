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
    private readonly GuiStyle _small = new() { FontSize = 14, Alignment = TextAnchor.LowerLeft, TextColor = Color.White };
    private string _info = "";
    private int _infoFrame = -1;

    protected override void OnGui()
    {
        Gui.Label(new Rect(0, 0, Screen.Width, Screen.Height), Title, _style);
        // Refreshed twice a second so the label costs no string per frame.
        if (Time.FrameCount - _infoFrame >= 30 || _infoFrame < 0)
        {
            _infoFrame = Time.FrameCount;
            _info = $"frame {Time.FrameCount} · scene {Scenes.CurrentName}";
        }
        Gui.Label(new Rect(10, Screen.Height - 30, 400, 24), _info, _small);
    }
}
