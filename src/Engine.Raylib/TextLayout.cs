namespace Rotorstrike.Engine.Raylib;

/// <summary>How wide a character is drawn at the size being laid out.</summary>
internal interface IGlyphAdvance
{
    float Advance(char c);
}

/// <summary>One laid-out line: characters [<see cref="Start"/>, <see cref="End"/>) and their width.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks text into lines: at each '\n', and, with a finite wrap width, at the last space that
/// keeps a line inside it (the space itself is dropped); a word longer than the line breaks
/// where it runs over. An empty text is one empty line.
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Lays out every line into <paramref name="lines"/> (grown when too short, so a caller that
    /// keeps the array allocates only for its longest text) and returns how many there are.
    /// </summary>
    public static int Break<TAdvance>(ReadOnlySpan<char> text, float wrapWidth, ref TAdvance advance, ref TextLine[] lines)
        where TAdvance : struct, IGlyphAdvance
    {
        int count = 0;
        for (int pos = 0; ;)
        {
            var line = Next(text, pos, wrapWidth, ref advance, out pos);
            if (count == lines.Length) Array.Resize(ref lines, Math.Max(8, lines.Length * 2));
            lines[count++] = line;
            if (pos >= text.Length) return count;
        }
    }

    /// <summary>One line from <paramref name="start"/>, and where the next begins.</summary>
    private static TextLine Next<TAdvance>(ReadOnlySpan<char> text, int start, float wrapWidth, ref TAdvance advance, out int next)
        where TAdvance : struct, IGlyphAdvance
    {
        float w = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { next = i + 1; return new TextLine(start, i, w); }
            float adv = advance.Advance(c);
            if (c == ' ') { lastSpace = i; widthAtSpace = w; }
            else if (w + adv > wrapWidth && i > start)
            {
                if (lastSpace > start) { next = lastSpace + 1; return new TextLine(start, lastSpace, widthAtSpace); }
                next = i; // a word longer than the line breaks anywhere
                return new TextLine(start, i, w);
            }
            w += adv;
        }
        next = text.Length;
        return new TextLine(start, text.Length, w);
    }
}
