namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>The check a font file passes before the font reader (which trusts its table directory) sees it.</summary>
public class FontFileTests
{
    public static TheoryData<string, byte[]> NoFonts => new()
    {
        { "empty", [] },
        { "text", "not a font at all"u8.ToArray() },
        { "header only", [0, 1, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0] },
        { "directory past the end", [0, 1, 0, 0, 0x7F, 0xFF, 0, 0, 0, 0, 0, 0, .. new byte[32]] },
        { "collection", [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, .. new byte[32]] },
    };

    [Theory]
    [MemberData(nameof(NoFonts))]
    public void WhatIsNoFontIsRefused(string what, byte[] file) => Assert.False(TextRenderer.LooksLikeTrueType(file), what);

    [Fact]
    public void TheSystemFontPassesAndACutOrDamagedCopyDoesNot()
    {
        var path = TextRenderer.FindSystemFont();
        if (path is null) return; // no font folders here: the built-in font is used, nothing to check
        var font = File.ReadAllBytes(path);
        Assert.True(TextRenderer.LooksLikeTrueType(font));
        Assert.False(TextRenderer.LooksLikeTrueType(font.AsSpan(0, font.Length / 2)), "cut in half: tables lie past the end");
        var renamed = (byte[])font.Clone();
        // Every table tag of the directory overwritten: the tables text needs are gone.
        int tables = renamed[4] << 8 | renamed[5];
        for (int i = 0; i < tables; i++) renamed[12 + 16 * i] = (byte)'#';
        Assert.False(TextRenderer.LooksLikeTrueType(renamed));
    }
}
