using System.Numerics;

namespace Rotorstrike.Engine.Tests;

public class TextureTests
{
    [Fact]
    public void PixelsRoundTripAndOutOfRangeIsIgnored()
    {
        var t = new Texture2D(4, 3);
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        t.SetPixel(3, 2, c);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(4, 0, Color.Green);  // outside: ignored
        t.SetPixel(-1, 1, Color.Green);
        Assert.Equal(c, t.GetPixel(3, 2));
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(Color.Clear, t.GetPixel(4, 0));
        Assert.Equal(Color.Clear, t.GetPixel(1, 1));
        // Row-major from the bottom-left: (x, y) is at y × width + x.
        Assert.Equal(c, t.Pixels[2 * 4 + 3]);
        Assert.DoesNotContain(Color.Green, t.Pixels.ToArray());
    }

    [Fact]
    public void SetPixelsAndFillReplaceEverything()
    {
        var t = new Texture2D(2, 2);
        t.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));
        t.Fill(Color.Black);
        Assert.All(t.Pixels.ToArray(), p => Assert.Equal(Color.Black, p));
    }

    [Fact]
    public void ApplyMarksOneUploadPerCall()
    {
        var t = new Texture2D(2, 2);
        int v = t.Version;
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Red);
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.Equal(v + 1, t.Version);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(-2, 2)]
    public void NonPositiveSizesAreRefused(int w, int h)
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new Texture2D(w, h));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new RenderTexture(w, h));
    }

    [Fact]
    public void ColourBytesRoundAndClamp()
    {
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.2f, -0.3f, 0.5f).ToBytes());
        Assert.Equal(Color.FromBytes(10, 20, 30, 40).ToBytes(), ((byte)10, (byte)20, (byte)30, (byte)40));
    }

    [Fact]
    public void SpriteFromTheWholeTextureIsCentred()
    {
        var t = new Texture2D(8, 4);
        var s = Sprite.Create(t);
        Assert.Equal(new Rect(0, 0, 8, 4), s.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        var bottomCentre = Sprite.Create(t, new Rect(0, 0, 8, 4), new Vector2(0.5f, 0f));
        Assert.Equal(0f, bottomCentre.Pivot.Y);
    }
}
