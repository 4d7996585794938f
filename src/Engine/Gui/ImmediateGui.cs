using System.Numerics;

namespace Rotorstrike.Engine;

public enum GuiCommandKind { Label, Button, Box, Texture }

/// <summary>One recorded GUI element, in screen pixels from the top-left corner.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string? Text, Texture? Texture, GuiStyle Style, Color Tint, bool Pressed);

/// <summary>
/// The immediate-mode GUI of one game instance. Each frame's OnGui pass both handles the pointer
/// and records what it draws; the backend draws the list on top of everything.
/// Rectangles are pixels with the origin at the top-left corner.
/// </summary>
public sealed partial class ImmediateGui
{
    private readonly GameInstance _game;
    private readonly List<GuiCommand> _drawList = new();

    internal ImmediateGui(GameInstance game) => _game = game;

    /// <summary>The skin used when no style is given; components may replace it during their pass.</summary>
    public GuiSkin Skin { get; set; } = DefaultSkin;
    public static readonly GuiSkin DefaultSkin = new();

    /// <summary>Tint applied to what is drawn next.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>What the last (or running) pass drew, in order.</summary>
    public IReadOnlyList<GuiCommand> DrawList => _drawList;

    public void Label(Rect rect, string text, GuiStyle? style = null) =>
        _drawList.Add(new GuiCommand(GuiCommandKind.Label, rect, text, null, style ?? Skin.Label, Color, false));

    public void Label(Rect rect, Texture texture, GuiStyle? style = null) =>
        _drawList.Add(new GuiCommand(GuiCommandKind.Texture, rect, null, texture, style ?? Skin.Label, Color, false));

    public void Box(Rect rect, string text = "", GuiStyle? style = null) =>
        _drawList.Add(new GuiCommand(GuiCommandKind.Box, rect, text, null, style ?? Skin.Box, Color, false));

    /// <summary>Draws the texture stretched over the rectangle.</summary>
    public void DrawTexture(Rect rect, Texture texture) =>
        _drawList.Add(new GuiCommand(GuiCommandKind.Texture, rect, null, texture, Skin.Label, Color, false));

    /// <summary>True on the pass where the pointer is released inside after being pressed inside.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null) => ButtonCore(rect, text, null, style ?? Skin.Button);

    public bool Button(Rect rect, Texture texture, GuiStyle? style = null) => ButtonCore(rect, null, texture, style ?? Skin.Button);

    /// <summary>Pointer in GUI coordinates (top-left origin).</summary>
    public Vector2 PointerPosition => new(_game.Input.MousePosition.X, _game.Screen.Height - _game.Input.MousePosition.Y);
}
