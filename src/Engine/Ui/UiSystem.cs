using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// One laid-out element of a canvas. <see cref="ToScreen"/> maps the element's own frame (origin at
/// its top-left corner, y down, canvas units) to pixels of the canvas's target (origin top-left).
/// </summary>
public readonly record struct UiNode(GameObject Object, Behaviour Element, Canvas Canvas, Matrix3x2 ToScreen, Vector2 Size, Color Tint);

/// <summary>A laid-out canvas: its nodes are <c>Nodes[Start .. Start + Count)</c>, in drawing order.</summary>
public readonly record struct UiCanvasLayout(Canvas Canvas, Rect PixelRect, float Scale, int Start, int Count)
{
    /// <summary>Drawn by a camera into that camera's target texture (not clickable on the screen).</summary>
    public bool InTexture => Canvas.RenderMode == CanvasRenderMode.Camera && Canvas.Camera?.TargetTexture is not null;
}

/// <summary>
/// Lays out the retained-UI canvases of one game and routes the pointers (mouse and fingers) to
/// the topmost element under them, right after input is sampled each frame.
/// </summary>
public sealed class UiSystem
{
    private readonly GameInstance _game;
    private readonly List<UiNode> _nodes = new();
    private readonly List<UiCanvasLayout> _canvases = new();
    private readonly List<Canvas> _canvasScratch = new();
    private readonly List<Press> _presses = new();
    private const int MousePointer = -1;

    /// <summary>What a pointer pressed: the button or slider it holds until it lifts.</summary>
    private record struct Press(int PointerId, Behaviour Target);

    internal UiSystem(GameInstance game)
    {
        _game = game;
        game.InputSampled += RoutePointers;
    }

    /// <summary>What lies over the whole game (ads, system sheets): pointers over it reach no element.</summary>
    public ScreenCovers Covers { get; } = new();

    /// <summary>True when a cover lies on a point given as input reports it (pixels, origin bottom-left).</summary>
    public bool Covered(Vector2 screenPoint) => Covers.Covers(new Vector2(screenPoint.X, _game.Screen.Height - screenPoint.Y));

    public IReadOnlyList<UiNode> Nodes => _nodes;
    public IReadOnlyList<UiCanvasLayout> Canvases => _canvases;

    /// <summary>The canvas scale for a target of the given pixel size.</summary>
    public static float ScaleFor(Canvas canvas, float width, float height)
    {
        var r = canvas.ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || width <= 0 || height <= 0) return 1f;
        if (canvas.ScaleMode == CanvasScaleMode.Fit) return MathF.Min(width / r.X, height / r.Y);
        float logW = MathF.Log2(width / r.X), logH = MathF.Log2(height / r.Y);
        float m = Math.Clamp(canvas.MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    // ---- layout ----

    /// <summary>Lays out every active canvas for the current screen and camera sizes.</summary>
    public void Layout()
    {
        _nodes.Clear();
        _canvases.Clear();
        // The type index holds the enabled canvases of active objects in hierarchy order: a walk of
        // the whole tree twice a frame (pointers, then drawing) grew with every shot and fighter.
        _game.FindObjectsOfType(_canvasScratch);
        int kept = 0;
        for (int i = 0; i < _canvasScratch.Count; i++)
        {
            var c = _canvasScratch[i];
            // An object's first canvas stands for it; canvases inside another are its content.
            if (ReferenceEquals(c.GameObject.GetComponent<Canvas>(), c) && !HasCanvasAbove(c.GameObject)) _canvasScratch[kept++] = c;
        }
        _canvasScratch.RemoveRange(kept, _canvasScratch.Count - kept);
        // Camera canvases first (drawn with their cameras), then overlays by sorting order; stable.
        for (int i = 1; i < _canvasScratch.Count; i++)
        {
            var c = _canvasScratch[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvasScratch[j], c) > 0) { _canvasScratch[j + 1] = _canvasScratch[j]; j--; }
            _canvasScratch[j + 1] = c;
        }
        foreach (var canvas in _canvasScratch) LayoutCanvas(canvas);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int ka = IsOverlay(a) ? 1 : 0, kb = IsOverlay(b) ? 1 : 0;
        if (ka != kb) return ka - kb;
        return a.SortingOrder.CompareTo(b.SortingOrder);
    }

    private static bool IsOverlay(Canvas c) => c.RenderMode == CanvasRenderMode.ScreenOverlay || c.Camera is null;

    private static bool HasCanvasAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.Enabled) return true;
        return false;
    }

    private void LayoutCanvas(Canvas canvas)
    {
        Rect pixels = IsOverlay(canvas)
            ? new Rect(0, 0, _game.Screen.Width, _game.Screen.Height)
            : canvas.Camera!.PixelRect;
        float scale = ScaleFor(canvas, pixels.Width, pixels.Height);
        // Canvas units, origin bottom-left → target pixels, origin top-left.
        float targetHeight = canvas.Camera?.TargetTexture is { } tex && !IsOverlay(canvas) ? tex.Height : _game.Screen.Height;
        Matrix3x2 toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(pixels.X, pixels.Y)
                             * new Matrix3x2(1, 0, 0, -1, 0, targetHeight);
        var root = new Rect(0, 0, pixels.Width / scale, pixels.Height / scale);
        int start = _nodes.Count;
        Visit(canvas.GameObject, canvas, root, toScreen, isRoot: true);
        _canvases.Add(new UiCanvasLayout(canvas, pixels, scale, start, _nodes.Count - start));
    }

    private void Visit(GameObject go, Canvas canvas, Rect parentRect, Matrix3x2 parentToScreen, bool isRoot)
    {
        if (!go.ActiveSelf) return;
        Rect rect = parentRect;
        Matrix3x2 toScreen = parentToScreen;
        var rt = go.GetComponent<RectTransform>();
        if (!isRoot)
        {
            if (rt is not null) rect = rt.RectIn(parentRect);
            var t = go.Transform;
            Vector3 s = t.LocalScale;
            float angle = RollOf(t.LocalRotation);
            if (s.X != 1f || s.Y != 1f || angle != 0f)
            {
                var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
                var p = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
                toScreen = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle)
                           * Matrix3x2.CreateTranslation(p) * parentToScreen;
            }
        }
        // The element's own frame: origin at its top-left corner, y down.
        Matrix3x2 own = new Matrix3x2(1, 0, 0, -1, rect.X, rect.YMax) * toScreen;
        var size = new Vector2(rect.Width, rect.Height);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            switch (b)
            {
                case UiGraphic g:
                    Color tint = g.Color;
                    if (g is UiImage && go.GetComponent<UiButton>() is { } button && button.IsActiveAndEnabled) tint *= button.StateColor;
                    _nodes.Add(new UiNode(go, g, canvas, own, size, tint));
                    break;
                case UiSlider or UiButton:
                    _nodes.Add(new UiNode(go, b, canvas, own, size, Color.White));
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, canvas, rect, toScreen, isRoot: false);
    }

    /// <summary>Rotation about the local Z axis, radians, counter-clockwise on the screen.</summary>
    private static float RollOf(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
    }

    // ---- hit testing ----

    /// <summary>True when the point (target pixels, origin top-left) lies inside the node.</summary>
    public static bool Contains(in UiNode node, Vector2 pixel)
    {
        if (!Matrix3x2.Invert(node.ToScreen, out var inv)) return false;
        var p = Vector2.Transform(pixel, inv);
        return p.X >= 0 && p.Y >= 0 && p.X < node.Size.X && p.Y < node.Size.Y;
    }

    /// <summary>Position of the point along the node's width, 0..1 (for sliders).</summary>
    public static float HorizontalFraction(in UiNode node, Vector2 pixel)
    {
        if (!Matrix3x2.Invert(node.ToScreen, out var inv) || node.Size.X <= 0) return 0f;
        return Math.Clamp(Vector2.Transform(pixel, inv).X / node.Size.X, 0f, 1f);
    }

    /// <summary>
    /// The topmost element under a screen point (pixels, origin bottom-left, as input reports it)
    /// among the canvases shown on the screen; null when the point hits no element.
    /// </summary>
    public GameObject? Raycast(Vector2 screenPoint) => RaycastNode(screenPoint) is int i ? _nodes[i].Object : null;

    private int? RaycastNode(Vector2 screenPoint)
    {
        var pixel = new Vector2(screenPoint.X, _game.Screen.Height - screenPoint.Y);
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var layout = _canvases[c];
            if (layout.InTexture) continue;
            for (int i = layout.Start + layout.Count - 1; i >= layout.Start; i--)
            {
                var n = _nodes[i];
                bool target = n.Element is UiSlider or UiButton || (n.Element is UiGraphic g && g.RaycastTarget);
                if (target && Contains(n, pixel)) return i;
            }
        }
        return null;
    }

    /// <summary>The button or slider that handles a press on the object: on it or its nearest parent.</summary>
    private static Behaviour? HandlerOf(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.GetComponent<UiButton>() is { } b && b.IsActiveAndEnabled) return b;
            if (o.GetComponent<UiSlider>() is { } s && s.IsActiveAndEnabled) return s;
            if (o.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    // ---- pointer routing ----

    private void RoutePointers()
    {
        Layout();
        var input = _game.Input;
        // The topmost ad or sheet closes first, and only it: the screens beneath never see that key.
        if (input.GetKeyDown(Key.Escape) && Covers.TakeBackKey()) input.UseKeyDown(Key.Escape);
        // With the mouse acting as finger 0 the touch list already carries it.
        if (!input.MouseActsAsTouch)
        {
            var pos = input.MousePosition;
            if (input.GetMouseButtonDown(MouseButton.Left)) PointerDown(MousePointer, pos);
            else if (input.GetMouseButton(MouseButton.Left)) PointerHeld(MousePointer, pos);
            if (input.GetMouseButtonUp(MouseButton.Left)) PointerUp(MousePointer, pos, cancelled: false);
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t.FingerId, t.Position); break;
                case TouchPhase.Moved or TouchPhase.Stationary: PointerHeld(t.FingerId, t.Position); break;
                case TouchPhase.Ended: PointerUp(t.FingerId, t.Position, cancelled: false); break;
                case TouchPhase.Canceled: PointerUp(t.FingerId, t.Position, cancelled: true); break;
            }
        }
        DropDeadPresses();
    }

    private void PointerDown(int pointer, Vector2 pos)
    {
        PointerUp(pointer, pos, cancelled: true); // a lost release of the same pointer
        if (Covered(pos) || RaycastNode(pos) is not int hit) return;
        var handler = HandlerOf(_nodes[hit].Object);
        switch (handler)
        {
            case UiButton { Interactable: true } button:
                button.HoldCount++;
                _presses.Add(new Press(pointer, button));
                Guard(button, "Pressed", static b => ((UiButton)b).RaisePressed());
                break;
            case UiSlider { Interactable: true } slider:
                slider.DragCount++;
                _presses.Add(new Press(pointer, slider));
                Drag(slider, pos);
                break;
        }
    }

    private void PointerHeld(int pointer, Vector2 pos)
    {
        int i = FindPress(pointer);
        if (i >= 0 && _presses[i].Target is UiSlider slider && slider.Interactable && !Covered(pos)) Drag(slider, pos);
    }

    private void PointerUp(int pointer, Vector2 pos, bool cancelled)
    {
        int i = FindPress(pointer);
        if (i < 0) return;
        cancelled |= Covered(pos);
        var target = _presses[i].Target;
        _presses.RemoveAt(i);
        switch (target)
        {
            case UiButton button:
                button.HoldCount = Math.Max(0, button.HoldCount - 1);
                if (!button.IsAlive) return;
                Guard(button, "Released", static b => ((UiButton)b).RaiseReleased());
                if (!cancelled && button.Interactable && button.IsActiveAndEnabled && RaycastNode(pos) is int hit && HandlerOf(_nodes[hit].Object) == button)
                    Guard(button, "Click", static b => ((UiButton)b).RaiseClick());
                break;
            case UiSlider slider:
                slider.DragCount = Math.Max(0, slider.DragCount - 1);
                break;
        }
    }

    private void Drag(UiSlider slider, Vector2 pos)
    {
        var pixel = new Vector2(pos.X, _game.Screen.Height - pos.Y);
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i].Element != slider) continue;
            float f = HorizontalFraction(_nodes[i], pixel);
            try { slider.NormalizedValue = f; }
            catch (Exception ex) { _game.ReportError(ex, slider, "ValueChanged"); }
            return;
        }
    }

    private int FindPress(int pointer)
    {
        for (int i = 0; i < _presses.Count; i++) if (_presses[i].PointerId == pointer) return i;
        return -1;
    }

    /// <summary>Presses on elements that were removed or switched off end without a click.</summary>
    private void DropDeadPresses()
    {
        for (int i = _presses.Count - 1; i >= 0; i--)
        {
            var target = _presses[i].Target;
            if (target.IsActiveAndEnabled) continue;
            _presses.RemoveAt(i);
            if (target is UiButton b) { b.HoldCount = Math.Max(0, b.HoldCount - 1); if (b.IsAlive) Guard(b, "Released", static x => ((UiButton)x).RaiseReleased()); }
            else if (target is UiSlider s) s.DragCount = Math.Max(0, s.DragCount - 1);
        }
    }

    private void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) { _game.ReportError(ex, b, what); }
    }
}
