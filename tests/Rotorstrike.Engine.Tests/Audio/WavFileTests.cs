/*
 * Checks WavFile in both directions: clips saved to disk and loaded back, and byte arrays parsed
 * directly with Read. Wav builds those arrays field by field, apart from WavFile's own writer, so
 * a mistake shared by writer and reader cannot hide. BadFiles damages one good array in chosen
 * places and pairs each result with the message expected. Tests that touch the disk work in a
 * temporary directory that Dispose removes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rotorstrike.Engine.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own directory and fixed
    /// file names cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rotorstrike-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The peak of 0.9 stays below full scale, so clipping cannot disturb the round trip.
    /// </summary>
    private static AudioClip Sine(int count, int rate) =>
        new("sine", Enumerable.Range(0, count).Select(i => 0.9f * MathF.Sin(i * 0.05f)).ToArray(), rate);

    /// <summary>
    /// Integer samples may be off by one 16-bit step, 1/32767, while float samples must come back
    /// unchanged but for the tiny slack added below.
    /// </summary>
    [Theory]
    [InlineData(false, 1f / 32767)]
    [InlineData(true, 0f)]
    public void A_saved_clip_loads_back_with_its_rate_name_and_samples(bool asFloat, float tolerance)
    {
        var clip = Sine(2205, 22050);
        string path = Path.Combine(_dir, "tone.wav");
        WavFile.Save(path, clip, asFloat);

        var loaded = WavFile.Load(path);
        Assert.Equal("tone", loaded.Name);
        Assert.Equal(22050, loaded.SampleRate);
        Assert.Equal(clip.Samples.Length, loaded.Samples.Length);
        for (int i = 0; i < clip.Samples.Length; i++) Assert.InRange(loaded.Samples[i] - clip.Samples[i], -tolerance - 1e-7f, tolerance + 1e-7f);
    }

    /// <summary>A WAV file written by hand: frames of per-channel values in −1..1.</summary>
    private static byte[] Wav(ushort format, int bits, int rate, double[][] frames, bool extensible = false, byte[]? chunkBefore = null)
    {
        // The first frame sets the channel count written to the header, so all frames must have
        // the same length.
        int channels = frames[0].Length, bytes = bits / 8;
        var data = new List<byte>();
        foreach (var frame in frames)
            foreach (double v in frame)
            {
                var b = new byte[bytes];
                // Format 3 is IEEE float and format 1 is integer PCM. Eight-bit PCM is unsigned
                // with silence at 128, while wider sizes are signed, hence the separate branches.
                if (format == 3 && bits == 32) BinaryPrimitives.WriteSingleLittleEndian(b, (float)v);
                else if (format == 3) BinaryPrimitives.WriteDoubleLittleEndian(b, v);
                else if (bits == 8) b[0] = (byte)(128 + Math.Round(v * 127));
                else
                {
                    // Scales to the largest positive value, 32767 for 16 bits, so 0.5 becomes
                    // 16384 after rounding. The shift is done on a long because 32-bit samples
                    // would overflow an int. The loop then writes the low byte first.
                    long q = (long)Math.Round(v * ((1L << (bits - 1)) - 1));
                    for (int k = 0; k < bytes; k++) b[k] = (byte)(q >> (8 * k));
                }
                data.AddRange(b);
            }
        var fmt = new List<byte>();
        void U16(List<byte> l, int v) { l.Add((byte)v); l.Add((byte)(v >> 8)); }
        void U32(List<byte> l, int v) { U16(l, v & 0xFFFF); U16(l, (v >> 16) & 0xFFFF); }
        // The extensible form puts 0xFFFE here and moves the real format code into the extension.
        // The last field is the byte rate, and the block size and bit depth follow.
        U16(fmt, extensible ? 0xFFFE : format); U16(fmt, channels); U32(fmt, rate); U32(fmt, rate * channels * bytes);
        U16(fmt, channels * bytes); U16(fmt, bits);
        if (extensible)
        {
            // 22 is the size of what follows: 2 bytes of valid bits, 4 of channel mask and a
            // 16-byte sub-format that begins with the real format code.
            U16(fmt, 22); U16(fmt, bits); U32(fmt, 0);
            U16(fmt, format); fmt.AddRange(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        var file = new List<byte>(Encoding.ASCII.GetBytes("RIFF"));
        U32(file, 0);
        file.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        if (chunkBefore is not null)
        {
            file.AddRange(Encoding.ASCII.GetBytes("LIST")); U32(file, chunkBefore.Length); file.AddRange(chunkBefore);
            // RIFF chunks start on even offsets. The padding byte is not part of the chunk's
            // declared size, so a reader has to skip it on its own account.
            if (chunkBefore.Length % 2 == 1) file.Add(0);
        }
        file.AddRange(Encoding.ASCII.GetBytes("fmt ")); U32(file, fmt.Count); file.AddRange(fmt);
        file.AddRange(Encoding.ASCII.GetBytes("data")); U32(file, data.Count); file.AddRange(data);
        var result = file.ToArray();
        // The RIFF size leaves out the 8 bytes of its own tag and size field, and is filled in
        // last because the total length is known only now.
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(4), result.Length - 8);
        return result;
    }

    public static TheoryData<ushort, int, bool> Formats() => new()
    {
        { 1, 8, false }, { 1, 16, false }, { 1, 24, false }, { 1, 32, false },
        { 3, 32, false }, { 3, 64, false }, { 1, 16, true }, { 3, 32, true },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Stereo_files_of_every_sample_format_are_mixed_down_to_mono(ushort format, int bits, bool extensible)
    {
        // Each expected sample is the mean of its frame: 0, 0.5, -0.5 and 0.3. The first frame
        // would also expose a reader that takes only one channel.
        double[][] frames = [[0.5, -0.5], [1.0, 0.0], [-0.25, -0.75], [0.2, 0.4]];
        var clip = WavFile.Read(Wav(format, bits, 8000, frames, extensible), "x");
        Assert.Equal(8000, clip.SampleRate);
        // One 8-bit step is about 0.008, so that depth needs the wider tolerance.
        float tolerance = bits == 8 ? 0.01f : 1e-4f;
        Assert.Equal([0f, 0.5f, -0.5f, 0.3f], clip.Samples, (a, b) => Math.Abs(a - b) <= tolerance);
    }

    [Fact]
    public void Chunks_before_the_format_are_skipped_and_a_data_size_past_the_end_takes_what_is_there()
    {
        // The extra chunk is three bytes long, so the format chunk is found only if the padding
        // byte is skipped too.
        var bytes = Wav(1, 16, 8000, [[0.5], [0.25], [0.125]], chunkBefore: Encoding.ASCII.GetBytes("odd"));
        var clip = WavFile.Read(bytes, "x");
        Assert.Equal(3, clip.Samples.Length);

        // Removes exactly one 16-bit mono sample, leaving the first two whole.
        var cut = bytes[..^2]; // the declared data size now runs past the end of the file
        Assert.Equal([0.5f, 0.25f], WavFile.Read(cut, "x").Samples, (a, b) => Math.Abs(a - b) < 1e-4f);
    }

    public static TheoryData<string, string> BadFiles()
    {
        byte[] good = Wav(1, 16, 8000, [[0.5]]);
        // Patches a clone, so each row differs from the good file in one place only.
        byte[] With(int at, params byte[] patch) { var b = (byte[])good.Clone(); patch.CopyTo(b, at); return b; }
        // The RIFF header takes 12 bytes and a chunk header 8, so the format body starts at 20.
        // Within it, channels are at 2, rate at 4, block size at 12 and bits at 14. The body is 16
        // bytes, so cutting at 36 drops the data chunk and cutting at 30 splits the format chunk.
        int fmt = 12, fmtBody = 20;
        return new()
        {
            { "", "not a WAV file" },
            { Convert.ToBase64String(Encoding.ASCII.GetBytes("OggS is not a riff")), "not a WAV file" },
            { Convert.ToBase64String(good[..fmt]), "no format chunk" },
            { Convert.ToBase64String(good[..(fmtBody + 16)]), "no data chunk" },
            { Convert.ToBase64String(good[..(fmtBody + 10)]), "format chunk is too short" },
            { Convert.ToBase64String(With(fmtBody, 2, 0)), "unsupported sample format 2" },
            { Convert.ToBase64String(With(fmtBody + 14, 12, 0)), "unsupported PCM sample size: 12 bits" },
            { Convert.ToBase64String(With(fmtBody + 2, 0, 0)), "channel count is 0" },
            { Convert.ToBase64String(With(fmtBody + 4, 0, 0, 0, 0)), "sample rate 0 is not positive" },
            { Convert.ToBase64String(With(fmtBody + 12, 3, 0)), "block size 3 does not match" },
            { Convert.ToBase64String(With(fmt, (byte)'d', (byte)'a', (byte)'t', (byte)'a')), "data chunk comes before the format chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_refused_with_what_is_wrong(string base64, string message)
    {
        // The bytes travel as base64 text, so the theory data is plain strings.
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Read(Convert.FromBase64String(base64), "x"));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Load_names_the_file_in_its_errors()
    {
        string missing = Path.Combine(_dir, "missing.wav");
        // ThrowsAny accepts subclasses such as FileNotFoundException, whereas Throws demands the
        // exact type.
        Assert.Contains(missing, Assert.ThrowsAny<IOException>(() => WavFile.Load(missing)).Message);

        string junk = Path.Combine(_dir, "junk.wav");
        File.WriteAllText(junk, "hello");
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Load(junk));
        // Read sees only bytes and a name, so Load has to add the path while keeping the reason.
        Assert.Contains(junk, ex.Message);
        Assert.Contains("not a WAV file", ex.Message);
    }
}
