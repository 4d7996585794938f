using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private const int DefaultGuiFontSize = 16;

    /// <summary>False: canvases and the immediate-mode GUI are not drawn (benchmarks weigh what they cost).</summary>
    public bool UiVisible { get; set; } = true;

    /// <summary>Draws one laid-out canvas in its drawing order.</summary>
    private void DrawCanvas(UiSystem ui, in UiCanvasLayout layout)
    {
        if (!UiVisible) return;
        var nodes = ui.Nodes;
        for (int i = layout.Start; i < layout.Start + layout.Count; i++) DrawNode(nodes[i]);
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
        uint tex = Rlgl.GetTextureIdDefault();
        Vector2 uv0 = new(0, 1), uv1 = new(1, 0); // texture rows run bottom-up: the top edge is v = 1
        if (image.Sprite is { } sprite)
        {
            tex = _gpu.Texture(sprite.Texture).Id;
            float w = sprite.Texture.Width, h = sprite.Texture.Height;
            uv0 = new Vector2(sprite.Rect.X / w, sprite.Rect.YMax / h);
            uv1 = new Vector2(sprite.Rect.XMax / w, sprite.Rect.Y / h);
        }
        else if (image.Texture is { } texture) tex = _gpu.Texture(texture).Id;
        Vector2 size = node.Size;
        if (image.FillMethod == ImageFillMethod.Horizontal)
        {
            float f = Math.Clamp(image.FillAmount, 0f, 1f);
            size.X *= f;
            uv1.X = uv0.X + (uv1.X - uv0.X) * f;
        }
        Quads.Textured(tex, node.ToScreen, Vector2.Zero, size, uv0, uv1, Quads.ToNative(node.Tint), Recorder);
    }

    private void DrawText(UiText text, in UiNode node)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var m = node.ToScreen;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        // Rasterise at the size the text covers on the target, then draw it unscaled: sharp at any canvas scale.
        int pixels = (int)MathF.Round(text.FontSize * sy);
        var frame = Matrix3x2.CreateScale(1f / sx, 1f / sy) * m;
        _text.Draw(text.Text, frame, new Vector2(node.Size.X * sx, node.Size.Y * sy), pixels, text.Alignment, text.WordWrap, Quads.ToNative(node.Tint));
    }

    private void DrawSlider(UiSlider slider, in UiNode node)
    {
        float alpha = slider.Interactable ? 1f : 0.5f;
        var size = node.Size;
        float t = slider.NormalizedValue;
        Quads.Solid(node.ToScreen, Vector2.Zero, size, Quads.ToNative(slider.BackgroundColor * new Color(1, 1, 1, alpha)), Recorder);
        Quads.Solid(node.ToScreen, Vector2.Zero, new Vector2(size.X * t, size.Y), Quads.ToNative(slider.FillColor * new Color(1, 1, 1, alpha)), Recorder);
        if (slider.HandleWidth > 0)
        {
            float hw = slider.HandleWidth;
            Quads.Solid(node.ToScreen, new Vector2(size.X * t - hw * 0.5f, -size.Y * 0.25f), new Vector2(hw, size.Y * 1.5f),
                Quads.ToNative(slider.HandleColor * new Color(1, 1, 1, alpha)), Recorder);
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
    }

    private void DrawTexture(Texture texture, in Matrix3x2 frame, Vector2 pos, Vector2 size, Color tint) =>
        Quads.Textured(_gpu.Texture(texture).Id, frame, pos, size, new Vector2(0, 1), new Vector2(1, 0), Quads.ToNative(tint), Recorder);
}
