using System.Numerics;
using Rl = Raylib_cs;

namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private const int DefaultGuiFontSize = 16;

    /// <summary>False: canvases and the immediate-mode GUI are not drawn (benchmarks weigh what they cost).</summary>
    public bool UiVisible { get; set; } = true;

    /// <summary>The UI's draw calls in the frame drawn last (canvases, GUI, text).</summary>
    public int FrameUiDrawCalls => _text.Batch.FrameDrawCalls;

    /// <summary>Glyph and picture uploads into the UI atlas so far (steady frames add none).</summary>
    public int UiAtlasUploads => _text.Batch.Atlas.Uploads;

    /// <summary>Pages the UI atlas holds now (4 MB each).</summary>
    public int UiAtlasPages => _text.Batch.Atlas.PageCount;

    private UiBatch Batch => _text.Batch;

    internal UiAtlas UiAtlas => _text.Batch.Atlas;

    /// <summary>
    /// Draws one laid-out canvas in its drawing order. Overlay canvases drawn one after another share
    /// one flush; a canvas drawn in a camera's pass is flushed before the pass ends.
    /// </summary>
    private void DrawCanvas(UiSystem ui, in UiCanvasLayout layout)
    {
        if (!UiVisible) return;
        var nodes = ui.Nodes;
        _canvasInTarget = layout.InTexture;
        for (int i = layout.Start; i < layout.Start + layout.Count; i++) DrawNode(nodes[i]);
        _canvasInTarget = false;
        if (!DrawnAsOverlay(layout) || !OverlayFollows(ui, layout)) Batch.Flush();
    }

    // As RenderWorld picks the canvases it draws after the cameras.
    private static bool DrawnAsOverlay(in UiCanvasLayout c) => c.Canvas.RenderMode == CanvasRenderMode.ScreenOverlay || c.Canvas.Camera is null;

    /// <summary>True when the canvas after this one is drawn right after it, on the same target.</summary>
    private static bool OverlayFollows(UiSystem ui, in UiCanvasLayout layout)
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count - 1; i++)
            if (canvases[i].Start == layout.Start && ReferenceEquals(canvases[i].Canvas, layout.Canvas)) return DrawnAsOverlay(canvases[i + 1]);
        return false;
    }

    private void DrawNode(in UiNode node)
    {
        switch (node.Element)
        {
            case UiImage image: DrawImage(image, node); break;
            case UiText text: DrawText(text, node); break;
            case UiSlider slider: DrawSlider(slider, node); break;
        }
    }

    private void DrawImage(UiImage image, in UiNode node)
    {
        Vector2 size = node.Size;
        float fill = image.FillMethod == ImageFillMethod.Horizontal ? Math.Clamp(image.FillAmount, 0f, 1f) : 1f;
        size.X *= fill;
        var tint = Quads.ToNative(node.Tint);
        var texture = image.Sprite?.Texture ?? image.Texture;
        if (texture is null)
        {
            Batch.Solid(node.ToScreen, Vector2.Zero, size, tint);
            return;
        }
        // The part of the texture shown, in 0..1 from its bottom row (texture rows run bottom-up: the top edge is v = 1).
        Vector2 uv0 = new(0, 1), uv1 = new(1, 0);
        if (image.Sprite is { } sprite)
        {
            float w = texture.Width, h = texture.Height;
            uv0 = new Vector2(sprite.Rect.X / w, sprite.Rect.YMax / h);
            uv1 = new Vector2(sprite.Rect.XMax / w, sprite.Rect.Y / h);
        }
        uv1.X = uv0.X + (uv1.X - uv0.X) * fill;
        DrawPicture(texture, node.ToScreen, Vector2.Zero, size, uv0, uv1, tint);
    }

    /// <summary>A picture from the atlas when it is there, else from its own texture.</summary>
    private void DrawPicture(Texture texture, in Matrix3x2 frame, Vector2 pos, Vector2 size, Vector2 uv0, Vector2 uv1, Rl.Color tint)
    {
        bool point = texture.FilterMode == FilterMode.Point;
        if (Batch.Batched && Batch.Atlas.TryPicture(texture, out var region))
        {
            Batch.Region(region, point, frame, pos, size, uv0, uv1, tint);
            return;
        }
        var gpu = _gpu.Texture(texture);
        Batch.Quad(gpu.Id, new Vector2(gpu.Width, gpu.Height), point, frame, pos, size, uv0, uv1, tint);
    }

    private void DrawText(UiText text, in UiNode node)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var m = node.ToScreen;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        // Rasterise at the size the text covers on the target, then draw it unscaled: sharp at any canvas scale.
        float shown = text.FontSize * sy;
        int pixels = TextRasterPixels(shown, text.FontSize, _canvasInTarget);
        if (pixels <= (int)MathF.Round(shown))
        {
            var frame = Matrix3x2.CreateScale(1f / sx, 1f / sy) * m;
            _text.Draw(text.Text, frame, new Vector2(node.Size.X * sx, node.Size.Y * sy), pixels, text.Alignment, text.WordWrap, Quads.ToNative(node.Tint));
            return;
        }
        // Too small to rasterise legibly: rasterised larger and drawn scaled down to its size.
        float k = shown / pixels;
        var scaled = Matrix3x2.CreateScale(k / sx, k / sy) * m;
        _text.Draw(text.Text, scaled, new Vector2(node.Size.X * sx, node.Size.Y * sy) / k, pixels, text.Alignment, text.WordWrap, Quads.ToNative(node.Tint));
    }

    private bool _canvasInTarget;

    /// <summary>
    /// Text in a canvas drawn into a render texture (a display page) is not rasterised below this
    /// many pixels, or below its own font size where that is smaller: a page shown small would
    /// otherwise rasterise its labels at 7 or 8 pixels, where the font's whole-pixel advances run
    /// the letters together and drop the spaces and points ("0.5" read "05"). Such text is
    /// rasterised at this size and drawn scaled down, as the page's picture used to be.
    /// </summary>
    internal const int MinTargetTextPixels = 10;

    /// <summary>The pixel size a canvas text is rasterised at, from the size it covers on its target.</summary>
    internal static int TextRasterPixels(float shownPixels, int fontSize, bool inTarget)
    {
        int pixels = (int)MathF.Round(shownPixels);
        return inTarget ? Math.Max(pixels, Math.Min(fontSize, MinTargetTextPixels)) : pixels;
    }

    private void DrawSlider(UiSlider slider, in UiNode node)
    {
        float alpha = slider.Interactable ? 1f : 0.5f;
        var size = node.Size;
        float t = slider.NormalizedValue;
        Batch.Solid(node.ToScreen, Vector2.Zero, size, Quads.ToNative(slider.BackgroundColor * new Color(1, 1, 1, alpha)));
        Batch.Solid(node.ToScreen, Vector2.Zero, new Vector2(size.X * t, size.Y), Quads.ToNative(slider.FillColor * new Color(1, 1, 1, alpha)));
        if (slider.HandleWidth > 0)
        {
            float hw = slider.HandleWidth;
            Batch.Solid(node.ToScreen, new Vector2(size.X * t - hw * 0.5f, -size.Y * 0.25f), new Vector2(hw, size.Y * 1.5f),
                Quads.ToNative(slider.HandleColor * new Color(1, 1, 1, alpha)));
        }
    }

    /// <summary>The recorded immediate-mode GUI, in order, on top of everything.</summary>
    private void DrawGui(IReadOnlyList<GuiCommand> list)
    {
        if (!UiVisible) return;
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            var frame = Matrix3x2.CreateTranslation(cmd.Rect.X, cmd.Rect.Y);
            var size = new Vector2(cmd.Rect.Width, cmd.Rect.Height);
            if (cmd.Background is { } bg) DrawTexture(bg, frame, Vector2.Zero, size, cmd.Tint);
            if (cmd.Texture is { } tex)
            {
                // Stretched to the rectangle; a button keeps a small margin around its picture.
                float inset = cmd.Kind == GuiCommandKind.Button ? 3f : 0f;
                DrawTexture(tex, frame, new Vector2(inset), size - new Vector2(2 * inset), cmd.Tint);
            }
            if (!string.IsNullOrEmpty(cmd.Text))
            {
                float pad = cmd.Kind == GuiCommandKind.Label ? 2f : 4f;
                int fontSize = cmd.FontSize > 0 ? cmd.FontSize : DefaultGuiFontSize;
                var textFrame = Matrix3x2.CreateTranslation(pad, pad) * frame;
                _text.Draw(cmd.Text, textFrame, size - new Vector2(2 * pad), fontSize, cmd.Alignment, cmd.WordWrap, Quads.ToNative(cmd.TextColor * cmd.Tint));
            }
        }
        Batch.Flush();
    }

    private void DrawTexture(Texture texture, in Matrix3x2 frame, Vector2 pos, Vector2 size, Color tint) =>
        DrawPicture(texture, frame, pos, size, new Vector2(0, 1), new Vector2(1, 0), Quads.ToNative(tint));
}
