using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Duskward.Platform;
using Duskward.Platform.Audio;
using Raylib_cs;

namespace Duskward.Audio;

/// <summary>
/// The sound device, through raylib: one stereo stream whose device thread asks the <see cref="SoftwareMixer"/>
/// for sound whenever it runs low. The mixer plays every voice from its clip's own 16-bit samples, so no clip is
/// uploaded or copied for the device, and the filters, the reverb and the limiter run on the device's thread,
/// not in the frame. The play state itself stays on the game clock; this class only passes it on.
/// The <see cref="IAudioOutput"/> calls come from the main thread only.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>raylib mixes a stream at its pan's level: 0.6875 at the centre. The stream's volume makes up for
    /// it, so what the mixer makes is what the device plays.</summary>
    private const float CentreMakeUp = 1f / 0.6875f;

    // The device thread finds the mixer here: a callback from native code carries no state of its own.
    private static volatile SoftwareMixer? s_mixer;

    private readonly SoftwareMixer _mixer;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(SoftwareMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>
    /// Opens the default sound device. Without one (no sound card, no sound server) it logs one line and
    /// returns null, and the game runs silent.
    /// </summary>
    public static RaylibAudioOutput? TryCreate()
    {
        s_closing?.Join();
        s_closing = null;
        try
        {
            AlsaQuiet.Apply();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No sound device could be opened; the game runs without sound.");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"The sound library could not be loaded ({ex.GetType().Name}); the game runs without sound.");
            return null;
        }
        var mixer = new SoftwareMixer(Synth.SampleRate);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        s_mixer = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.SetAudioStreamVolume(stream, CentreMakeUp);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(mixer, stream);
    }

    /// <summary>Voices the device plays now.</summary>
    public int LiveVoices => _mixer.PlayingVoices;

    public void Start(int voice, AudioClip clip, bool loop) { if (!_disposed) _mixer.Start(voice, clip, loop); }
    public void Stop(int voice) { if (!_disposed) _mixer.Stop(voice); }
    public void SetPaused(int voice, bool paused) { if (!_disposed) _mixer.SetPaused(voice, paused); }

    public void Set(int voice, float volume, float pitch, float pan, float lowPass, float reverb)
    {
        if (!_disposed) _mixer.Set(voice, volume, pitch, pan, lowPass, reverb);
    }

    public void SetRoom(RoomReverb room) { if (!_disposed) _mixer.SetRoom(room); }
    public void EndFrame() { if (!_disposed) _mixer.EndFrame(); }
    public void StopAll() { if (!_disposed) _mixer.StopAll(); }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var mixer = s_mixer;
            if (mixer is null) output.Clear();
            else mixer.Render(output);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; this buffer is silent instead.
            output.Clear();
        }
    }

    // Closing the device can wait on the sound server for well over a second. The window should be gone at once,
    // so the device is closed on a thread of its own; a new device waits for it.
    private static Thread? s_closing;

    /// <summary>How long <see cref="Dispose"/> waits for the device to close before it lets the process go on.</summary>
    public static TimeSpan CloseWait { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Silences the mixer at once (nothing more is heard), then closes the stream and the device, waiting
    /// for that at most <see cref="CloseWait"/>; the rest of the closing goes on in the background, and the process
    /// may end before it is done.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _mixer.Dispose();
        if (ReferenceEquals(AudioOutput.Current, this)) AudioOutput.Current = null;
        var stream = _stream;
        _stream = default;
        var closing = new Thread(() =>
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }) { IsBackground = true, Name = "Sound device closing" };
        s_closing = closing;
        closing.Start();
        closing.Join(CloseWait);
    }
}
