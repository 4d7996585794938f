using System.Numerics;

namespace Rotorstrike.Engine;

public sealed partial class ImmediateGui
{
    /// <summary>One pointer of this pass (the mouse or a finger), in GUI pixels (top-left origin).</summary>
    private struct Pointer
    {
        public int Id;
        public Vector2 Position;
        public bool Down, Held, Up, Cancelled;
    }

    private const int MousePointer = -1;
    private Pointer[] _pointers = new Pointer[4];
    private int _pointerCount;

    // A press arms the button under it (told apart by its rectangle within a pass) until that pointer lifts.
    private readonly List<(int Pointer, Rect Rect)> _armed = new();

    /// <summary>
    /// While true, buttons take pointers even where a screen cover lies (<see cref="UiSystem.Covers"/>):
    /// set by a cover around its own drawing. Every pass starts with it off.
    /// </summary>
    public bool AboveCovers { get; set; }

    internal void BeginPass()
    {
        AboveCovers = false;
        _drawList.Clear();
        Skin = DefaultSkin;
        Color = Color.White;
        GatherPointers();
    }

    internal void EndPass()
    {
        // Drop arms whose pointer has lifted or gone (its button was not drawn this pass).
        for (int i = _armed.Count - 1; i >= 0; i--)
        {
            int p = FindPointer(_armed[i].Pointer);
            if (p < 0 || !_pointers[p].Held) _armed.RemoveAt(i);
        }
    }

    private void GatherPointers()
    {
        var input = _game.Input;
        _pointerCount = 0;
        // With the mouse acting as finger 0 the touch list already carries it.
        if (!input.MouseActsAsTouch)
        {
            bool down = input.GetMouseButtonDown(MouseButton.Left), held = input.GetMouseButton(MouseButton.Left), up = input.GetMouseButtonUp(MouseButton.Left);
            if (down || held || up) AddPointer(MousePointer, PointerPosition, down, held, up, false);
        }
        var touches = input.Touches;
        float h = _game.Screen.Height;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var pos = new Vector2(t.Position.X, h - t.Position.Y);
            switch (t.Phase)
            {
                case TouchPhase.Began: AddPointer(t.FingerId, pos, true, true, false, false); break;
                case TouchPhase.Moved or TouchPhase.Stationary: AddPointer(t.FingerId, pos, false, true, false, false); break;
                case TouchPhase.Ended: AddPointer(t.FingerId, pos, false, false, true, false); break;
                case TouchPhase.Canceled: AddPointer(t.FingerId, pos, false, false, true, true); break;
            }
        }
    }

    private void AddPointer(int id, Vector2 pos, bool down, bool held, bool up, bool cancelled)
    {
        if (_pointerCount == _pointers.Length) Array.Resize(ref _pointers, _pointers.Length * 2);
        _pointers[_pointerCount++] = new Pointer { Id = id, Position = pos, Down = down, Held = held, Up = up, Cancelled = cancelled };
    }

    private int FindPointer(int id)
    {
        for (int i = 0; i < _pointerCount; i++) if (_pointers[i].Id == id) return i;
        return -1;
    }

    private int FindArmed(int pointer)
    {
        for (int i = 0; i < _armed.Count; i++) if (_armed[i].Pointer == pointer) return i;
        return -1;
    }

    private bool ButtonCore(Rect rect, string? text, Texture? texture, GuiStyle style)
    {
        bool pressed = false, clicked = false;
        for (int i = 0; i < _pointerCount; i++)
        {
            ref var p = ref _pointers[i];
            // A pointer on a cover belongs to the cover: it neither presses nor clicks what lies beneath.
            bool covered = !AboveCovers && _game.Ui.Covers.Covers(p.Position);
            bool inside = rect.Contains(p.Position) && !covered;
            int a = FindArmed(p.Id);
            if (p.Down && inside)
            {
                if (a >= 0) _armed[a] = (p.Id, rect);
                else { _armed.Add((p.Id, rect)); a = _armed.Count - 1; }
            }
            if (a < 0 || _armed[a].Rect != rect) continue;
            if (p.Held && !covered) pressed = true;
            if (p.Up)
            {
                clicked |= inside && !p.Cancelled;
                _armed.RemoveAt(a);
            }
        }
        _drawList.Add(Record(GuiCommandKind.Button, rect, text, texture, style, pressed));
        return clicked;
    }
}
