using System.Numerics;

namespace Rotorstrike.Engine;

public sealed partial class ImmediateGui
{
    // Buttons are told apart by their rectangle within a pass; a press arms the button under it.
    private Rect? _armed;

    internal void BeginPass()
    {
        _drawList.Clear();
        Skin = DefaultSkin;
        Color = Color.White;
    }

    internal void EndPass()
    {
        if (!_game.Input.GetMouseButton(MouseButton.Left) && !_game.Input.GetMouseButtonUp(MouseButton.Left)) _armed = null;
    }

    private bool ButtonCore(Rect rect, string? text, Texture? texture, GuiStyle style)
    {
        var input = _game.Input;
        Vector2 p = PointerPosition;
        bool inside = rect.Contains(p);
        if (input.GetMouseButtonDown(MouseButton.Left) && inside) _armed = rect;
        bool pressed = _armed == rect && input.GetMouseButton(MouseButton.Left);
        bool clicked = false;
        if (input.GetMouseButtonUp(MouseButton.Left) && _armed == rect)
        {
            clicked = inside;
            _armed = null;
        }
        _drawList.Add(new GuiCommand(GuiCommandKind.Button, rect, text, texture, style, Color, pressed));
        return clicked;
    }
}
