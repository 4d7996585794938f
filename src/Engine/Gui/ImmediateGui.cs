using System.Numerics;

namespace Rotorstrike.Engine;

public enum GuiCommandKind { Label, Button, Box, Texture }

/// <summary>
/// One recorded GUI element, in screen pixels from the top-left corner. The look is taken from the
/// style when the element was drawn (a style changed later in the pass does not alter it).
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string? Text, Texture? Texture, GuiStyle Style, Color Tint, bool Pressed)
{
    public int FontSize { get; init; }
    public TextAnchor Alignment { get; init; }
    public Color TextColor { get; init; }
    /// <summary>The background drawn stretched behind the content (the active one while pressed); none when null.</summary>
    public Texture? Background { get; init; }
    public bool WordWrap { get; init; }
}

/// <summary>
/// The immediate-mode GUI of one game instance. Each frame's OnGui pass both handles the pointer
/// (the mouse and every finger) and records what it draws; the backend draws the list on top of
/// everything. Rectangles are pixels with the origin at the top-left corner.
/// </summary>
public sealed partial class ImmediateGui
{
    private readonly GameInstance _game;
    /// <summary>Draw commands a frame has room for from the start: the busiest screens (a mission's dialog over its HUD, an ad's banners) then grow nothing mid-game.</summary>
    internal const int DrawListRoom = 256;

    private readonly List<GuiCommand> _drawList = new(DrawListRoom);

    internal ImmediateGui(GameInstance game)
    {
        _game = game;
        Skin = DefaultSkin;
    }

    /// <summary>The skin used when no style is given; components may replace it during their pass.</summary>
    public GuiSkin Skin { get; set; }

    /// <summary>The skin each pass starts with; this instance's own, so a change to it stays in this game.</summary>
    public GuiSkin DefaultSkin { get; } = new();

    /// <summary>Tint applied to what is drawn next.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>What the last (or running) pass drew, in order.</summary>
    public IReadOnlyList<GuiCommand> DrawList => _drawList;

    public void Label(Rect rect, string text, GuiStyle? style = null) =>
        _drawList.Add(Record(GuiCommandKind.Label, rect, text, null, style ?? Skin.Label, false));

    public void Label(Rect rect, Texture texture, GuiStyle? style = null) =>
        _drawList.Add(Record(GuiCommandKind.Texture, rect, null, texture, style ?? Skin.Label, false));

    public void Box(Rect rect, string text = "", GuiStyle? style = null) =>
        _drawList.Add(Record(GuiCommandKind.Box, rect, text, null, style ?? Skin.Box, false));

    /// <summary>Draws the texture stretched over the rectangle.</summary>
    public void DrawTexture(Rect rect, Texture texture) =>
        _drawList.Add(Record(GuiCommandKind.Texture, rect, null, texture, Skin.Label, false) with { Background = null });

    /// <summary>True on the pass where a pointer is released inside after being pressed inside.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null) => ButtonCore(rect, text, null, style ?? Skin.Button);

    public bool Button(Rect rect, Texture texture, GuiStyle? style = null) => ButtonCore(rect, null, texture, style ?? Skin.Button);

    /// <summary>Mouse pointer in GUI coordinates (top-left origin).</summary>
    public Vector2 PointerPosition => new(_game.Input.MousePosition.X, _game.Screen.Height - _game.Input.MousePosition.Y);

    private GuiCommand Record(GuiCommandKind kind, Rect rect, string? text, Texture? texture, GuiStyle style, bool pressed) =>
        new(kind, rect, text, texture, style, Color, pressed)
        {
            FontSize = style.FontSize,
            Alignment = style.Alignment,
            TextColor = style.TextColor,
            Background = pressed && style.ActiveBackground is not null ? style.ActiveBackground : style.Background,
            WordWrap = style.WordWrap,
        };
}
