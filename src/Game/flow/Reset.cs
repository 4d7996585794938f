using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>A "BACK" button in the top-left part of the screen that returns to the main menu.</summary>
public sealed class Reset : Behaviour
{
    /// <summary>The button's rectangle on a screen of <paramref name="w"/> × <paramref name="h"/> pixels (top-left origin).</summary>
    public static Rect ButtonRect(float w, float h) => new(0.15f * w, 0.04f * h, 0.1f * w, 0.15f * h);

    protected override void OnGui()
    {
        if (Gui.Button(ButtonRect(Screen.Width, Screen.Height), "BACK")) Scenes.Load(GameScenes.MainMenu);
    }
}
