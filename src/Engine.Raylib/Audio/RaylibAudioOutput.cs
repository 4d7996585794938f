using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// Plays one game instance's sound on the default output device through a single float stream,
/// filled from <see cref="AudioMixer"/>. Without a device it says so once and stays silent; the
/// engine's audio state goes on regardless.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    public const string SilentMessage = "audio: no output device, running silent";
    public const int SampleRate = 48000;
    public const int Channels = 2;
    /// <summary>Frames per stream buffer: two of them must outlast the slowest expected frame.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioMixer? _mixer;
    private readonly float[] _buffer = Array.Empty<float>();
    private AudioStream _stream;
    private bool _open;

    public RaylibAudioOutput(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!OutputDeviceLikely())
        {
            game.Log.Write(SilentMessage);
            return;
        }
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            game.Log.Write(SilentMessage);
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream(SampleRate, 32, Channels);
        if (!RL.IsAudioStreamValid(_stream))
        {
            RL.CloseAudioDevice();
            game.Log.Write(SilentMessage);
            return;
        }
        _mixer = new AudioMixer(game, SampleRate, Channels);
        _buffer = new float[BufferFrames * Channels];
        _open = true;
        // Both buffers start filled so the first frames do not run dry.
        Update();
        RL.PlayAudioStream(_stream);
    }

    /// <summary>True while a device is open and sound goes out.</summary>
    public bool IsActive => _open;

    /// <summary>Sample frames handed to the device so far (diagnostics).</summary>
    public long FramesQueued { get; private set; }

    /// <summary>Refills the stream buffers the device has used up; call once per frame after the game's frame.</summary>
    public void Update()
    {
        if (!_open || _mixer is null) return;
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, BufferFrames);
            FramesQueued += BufferFrames;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }

    /// <summary>
    /// On Linux, whether anything could take sound: a sound card, a sound server or an ALSA
    /// configuration. Asking the driver with none of them fills the terminal with library errors.
    /// Elsewhere the device is simply tried.
    /// </summary>
    internal static bool OutputDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return File.Exists("/etc/asound.conf") || (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
