/*
 * Turns a sound file into an AudioClip, choosing the route by file extension. Load passes WAV to
 * WavFile, reads a listed compressed file whole and gives its bytes to Decode, and throws for
 * other types. Decode has raylib unpack the bytes, then copies the samples into a managed array,
 * so the clip holds no native memory.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// Loads clips from sound files: WAV through the engine's own reader, compressed formats (OGG,
/// MP3, QOA) through the backend's decoders. Needs no audio device.
/// </summary>
public static unsafe class RaylibClipLoader
{
    /// <summary>
    /// Entries need lower case and a leading dot: Load compares them with a lower-cased extension,
    /// and its error text cuts off the first character.
    /// </summary>
    public static readonly IReadOnlyList<string> CompressedTypes = [".ogg", ".mp3", ".qoa"];

    public static AudioClip Load(string path)
    {
        string type = Path.GetExtension(path).ToLowerInvariant();
        if (type == ".wav") return WavFile.Load(path);
        if (!CompressedTypes.Contains(type))
            throw new NotSupportedException($"\"{path}\": unsupported sound file type \"{type}\" (WAV, {string.Join(", ", CompressedTypes.Select(t => t[1..].ToUpperInvariant()))})");
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot read sound file \"{path}\": {ex.Message}", ex);
        }
        // Decode knows only the bytes, so its error is wrapped here to name the file.
        try { return Decode(data, type, Path.GetFileNameWithoutExtension(path)); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"\"{path}\": {ex.Message}", ex); }
    }

    /// <summary>Decodes file contents of <paramref name="fileType"/> (".ogg", ".wav", …) to a mono clip.</summary>
    public static AudioClip Decode(byte[] data, string fileType, string name)
    {
        if (data.Length == 0) throw new InvalidDataException("the file is empty");
        Wave wave = RL.LoadWaveFromMemory(fileType, data);
        try
        {
            if (!RL.IsWaveValid(wave) || wave.SampleRate == 0 || wave.Channels == 0)
                throw new InvalidDataException($"cannot decode the {fileType.TrimStart('.').ToUpperInvariant()} data");
            // The conversion replaces the data inside wave, so the outer finally frees the
            // converted buffer.
            if (wave.Channels != 1 || wave.SampleSize != 32) RL.WaveFormat(ref wave, (int)wave.SampleRate, 32, 1);
            // A count above int.MaxValue throws OverflowException here instead of turning
            // negative.
            int frames = checked((int)wave.SampleCount); // frames; one sample each once mono
            var samples = new float[frames];
            float* decoded = RL.LoadWaveSamples(wave);
            if (decoded is null) throw new InvalidDataException("decoder returned no samples");
            try
            {
                for (int i = 0; i < frames; i++)
                {
                    float v = decoded[i];
                    // Clamp would let NaN through, hence the finite test first: 1.3 becomes 1, NaN
                    // or infinity becomes 0.
                    samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
            }
            finally { RL.UnloadWaveSamples(decoded); }
            return new AudioClip(name, samples, (int)wave.SampleRate);
        }
        finally { RL.UnloadWave(wave); }
    }
}
