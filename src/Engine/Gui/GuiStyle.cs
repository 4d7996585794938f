namespace Rotorstrike.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a GUI element looks: font size, alignment, text colour and an optional background.</summary>
public sealed class GuiStyle : ISharedByCopies
{
    public string Name = "";
    public int FontSize = 16;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public Color TextColor = Color.White;
    /// <summary>Drawn stretched behind the content; none when null.</summary>
    public Texture? Background;
    /// <summary>Background while the pointer is held on the element.</summary>
    public Texture? ActiveBackground;
    public bool WordWrap;

    public GuiStyle() { }
    public GuiStyle(GuiStyle other)
    {
        Name = other.Name; FontSize = other.FontSize; Alignment = other.Alignment; TextColor = other.TextColor;
        Background = other.Background; ActiveBackground = other.ActiveBackground; WordWrap = other.WordWrap;
    }
}

/// <summary>A set of styles: the standard ones and custom ones found by name.</summary>
public sealed class GuiSkin : ISharedByCopies
{
    public GuiStyle Label = new() { Name = "label" };
    public GuiStyle Button = new()
    {
        Name = "button", Alignment = TextAnchor.MiddleCenter,
        Background = Texture2D.Solid(new Color(0.28f, 0.3f, 0.34f, 0.92f)),
        ActiveBackground = Texture2D.Solid(new Color(0.16f, 0.17f, 0.2f, 0.95f)),
    };
    public GuiStyle Box = new() { Name = "box", Alignment = TextAnchor.UpperCenter, Background = Texture2D.Solid(new Color(0f, 0f, 0f, 0.55f)) };
    public List<GuiStyle> CustomStyles = new();

    public GuiStyle? FindStyle(string name)
    {
        foreach (var s in CustomStyles) if (s.Name == name) return s;
        return name switch { "label" => Label, "button" => Button, "box" => Box, _ => null };
    }
}
