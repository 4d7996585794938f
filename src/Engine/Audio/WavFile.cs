/*
 * Converts between WAV bytes and AudioClip. Load reads a file and hands its bytes to Read, which
 * walks the chunks, remembers the fields of the format chunk and passes the first data chunk to
 * Decode. Decode checks those fields, then averages the channels of each frame, using Sample to
 * turn raw bytes into floats. Save goes the other way through Write, which builds the complete
 * file in memory. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rotorstrike.Engine;

/// <summary>
/// Reads RIFF/WAVE files (PCM 8/16/24/32-bit, IEEE float 32/64-bit, any channel count mixed down
/// to mono) and writes mono 16-bit or float ones. Bad files raise <see cref="InvalidDataException"/>
/// with what is wrong.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// With this code the real format sits in the sub-format field, so Read swaps it in before
    /// Decode, which accepts only the two codes above.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Access-denied errors leave as IOException too, so callers can catch one type for
            // both kinds of read failure.
            throw new IOException($"cannot read WAV file \"{path}\": {ex.Message}", ex);
        }
        try { return Read(data, Path.GetFileNameWithoutExtension(path)); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"\"{path}\": {ex.Message}", ex); }
    }

    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        // Twelve bytes hold the RIFF tag, a total size and the WAVE tag. The total at offset 4 is
        // not compared with the real length.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        int pos = 12;
        // A chunk header takes 8 bytes, tag then size, so a shorter tail ends the walk.
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4));
            int body = pos + 8;
            if (Tag(data, pos, "fmt "))
            {
                // Both the declared size and the bytes really present must cover the 16 bytes of
                // fields, or the slices below could run off the end.
                if (size < 16 || body + 16 > data.Length) throw new InvalidDataException("format chunk is too short");
                var f = data.Slice(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(f.Slice(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(14));
                if (format == FormatExtensible)
                {
                    // The sub-format GUID takes 16 bytes from offset 24, hence 40.
                    if (size < 40 || body + 40 > data.Length) throw new InvalidDataException("extensible format chunk is too short");
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(24));
                }
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk comes before the format chunk");
                // Writers that stream often leave the size unset or too large: take what is there.
                long available = data.Length - body;
                // The cast cannot overflow because the result never exceeds the remaining bytes: a
                // size of 0xFFFFFFFF with 1000 bytes left gives 1000.
                int length = (int)Math.Min(size, available);
                return Decode(data.Slice(body, length), name, format, channels, rate, bits, blockAlign);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next header
            // at 26. The sum is a long because a uint size can exceed the int range.
            long next = (long)body + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> pcm, string name, ushort format, ushort channels, int rate, ushort bits, ushort blockAlign)
    {
        // A zero count would make frameBytes zero and break the division below.
        if (channels == 0) throw new InvalidDataException("channel count is 0");
        if (rate <= 0) throw new InvalidDataException($"sample rate {rate} is not positive");
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
            throw new InvalidDataException(format is FormatPcm or FormatFloat
                ? $"unsupported {(format == FormatPcm ? "PCM" : "float")} sample size: {bits} bits"
                : $"unsupported sample format {format} (only PCM and IEEE float)");
        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        // Zero counts as not given. Otherwise samples must be tightly packed: 24-bit mono needs 3,
        // so samples padded to 4 bytes are refused.
        if (blockAlign != 0 && blockAlign != frameBytes)
            throw new InvalidDataException($"block size {blockAlign} does not match {channels} channel(s) of {bits} bits");

        // Integer division drops an incomplete last frame: 10 bytes of 4-byte frames give 2.
        int frames = pcm.Length / frameBytes;
        var samples = new float[frames];
        float scale = 1f / channels;
        for (int i = 0; i < frames; i++)
        {
            var frame = pcm.Slice(i * frameBytes, frameBytes);
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += Sample(frame.Slice(c * bytesPerSample), format, bits);
            float v = sum * scale;
            // Float input can lie outside the range or be NaN or infinite; non-finite results
            // become silence.
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, rate);
    }

    private static float Sample(ReadOnlySpan<byte> b, ushort format, ushort bits)
    {
        if (format == FormatFloat)
            return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(b) : (float)BinaryPrimitives.ReadDoubleLittleEndian(b);
        // Dividing by half the range maps the lowest integer to exactly -1. 8-bit samples are
        // unsigned around 128. For 24 bits only the top byte is sign-extended: 00 00 C0 gives
        // -4194304, so -0.5. The last arm is 32-bit, since Decode admits no other width.
        return bits switch
        {
            8 => (b[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            24 => ((b[0] | b[1] << 8 | (sbyte)b[2] << 16)) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    /// <summary>
    /// Too few bytes left gives false rather than an exception. Case and the trailing space in "fmt
    /// " matter.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        at + 4 <= data.Length && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];

    /// <summary>Writes the clip as a mono WAV: 16-bit PCM, or 32-bit float when <paramref name="asFloat"/>.</summary>
    public static void Save(string path, AudioClip clip, bool asFloat = false) => File.WriteAllBytes(path, Write(clip, asFloat));

    public static byte[] Write(AudioClip clip, bool asFloat = false)
    {
        int bytesPerSample = asFloat ? 4 : 2;
        int dataSize = clip.Samples.Length * bytesPerSample;
        // The header is 12 bytes of RIFF and WAVE, 24 of format chunk and 8 of data chunk header.
        var bytes = new byte[44 + dataSize];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // This size leaves out the first 8 bytes, so 44 becomes 36.
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(4), 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ", s.Slice(8));
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(20), asFloat ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(24), clip.SampleRate);
        // Bytes per second; with one channel a frame is one sample.
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(28), clip.SampleRate * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(32), (ushort)bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(34), (ushort)(bytesPerSample * 8));
        Encoding.ASCII.GetBytes("data", s.Slice(36));
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(40), dataSize);
        var body = s.Slice(44);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float v = clip.Samples[i];
            // The finite test comes first because Clamp lets NaN through.
            v = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(body.Slice(i * 4), v);
            else BinaryPrimitives.WriteInt16LittleEndian(body.Slice(i * 2), (short)Math.Clamp(Math.Round(v * 32768f), -32768f, 32767f));
        }
        return bytes;
    }
}
