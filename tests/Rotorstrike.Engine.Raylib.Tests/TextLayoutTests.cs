namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>Where text breaks into lines: newlines, word wrap at spaces, words longer than a line.</summary>
public class TextLayoutTests
{
    /// <summary>Letters 10 px wide, a space 5, 'W' 20.</summary>
    private struct Widths : IGlyphAdvance
    {
        public readonly float Advance(char c) => c switch { ' ' => 5f, 'W' => 20f, _ => 10f };
    }

    private const float None = float.PositiveInfinity;

    public static TheoryData<string, float, string[], float[]> Cases => new()
    {
        { "", None, [""], [0] },
        { "abc", None, ["abc"], [30] },
        { "ab\ncd", None, ["ab", "cd"], [20, 20] },
        { "ab\n", None, ["ab"], [20] },                          // a closing newline opens no line
        { "ab\n\ncd", None, ["ab", "", "cd"], [20, 0, 20] },
        { "\nab", None, ["", "ab"], [0, 20] },
        { "ab ", None, ["ab "], [25] },                          // unwrapped, trailing spaces count
        { "ab cd ef", 35, ["ab", "cd", "ef"], [20, 20, 20] },    // "ab c" fills 35 exactly: the break comes at the next letter
        { "ab cd ef", 45, ["ab cd", "ef"], [45, 20] },
        { "abcdef", 25, ["ab", "cd", "ef"], [20, 20, 20] },      // one long word breaks where it runs over
        { "ab", 5, ["a", "b"], [10, 10] },                       // narrower than a letter: still a letter a line
        { " abc", 25, [" ab", "c"], [25, 10] },                  // a leading space is no place to break
        { "ab  cd", 30, ["ab ", "cd"], [25, 20] },               // the last space breaks, the one before stays
        { "ab cd\nef", 25, ["ab", "cd", "ef"], [20, 20, 20] },
        { "W W", 30, ["W", "W"], [20, 20] },
        { "ab cdefgh", 40, ["ab", "cdef", "gh"], [20, 40, 20] }, // wrapped, then a word too long for the next line
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, float wrap, string[] expected, float[] widths)
    {
        var advance = new Widths();
        var lines = new TextLine[1];
        int count = TextLayout.Break(text, wrap, ref advance, ref lines);
        var got = lines.Take(count).Select(l => text[l.Start..l.End]).ToArray();
        Assert.Equal(expected, got);
        Assert.Equal(widths, lines.Take(count).Select(l => l.Width).ToArray());
    }
}

/// <summary>The pixel size canvas text is rasterised at: as shown, but not tiny on a display page.</summary>
public class TextRasterSizeTests
{
    [Theory]
    [InlineData(7.4f, 12, false, 7)]   // on the screen: as shown, however small
    [InlineData(7.4f, 12, true, 10)]   // on a page shown small: rasterised at 10 and drawn scaled down
    [InlineData(5.2f, 8, true, 8)]     // a font smaller than that is never rasterised above its own size
    [InlineData(9.6f, 18, true, 10)]
    [InlineData(14.8f, 24, true, 15)]  // legible sizes: as shown, sharp
    [InlineData(55.5f, 60, true, 56)]
    [InlineData(90f, 60, true, 90)]    // a page shown larger than its layout: larger text
    public void Canvas_text_is_rasterised_as_shown_except_tiny_text_on_a_page(float shown, int fontSize, bool inTarget, int expected) =>
        Assert.Equal(expected, RaylibRenderer.TextRasterPixels(shown, fontSize, inTarget));
}
