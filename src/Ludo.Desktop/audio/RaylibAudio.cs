using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ludo.Host;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

/// <summary>
/// The audio device. It pulls the mix from a <see cref="MixerAudio"/> on its own thread, with every
/// clip synthesised in the background from the start. Without a device everything still reports as
/// it would, in silence.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>The mix the device's thread pulls; one device per process.</summary>
    static volatile MixerAudio? pulled;

    readonly MixerAudio? mix;
    readonly AudioStream stream;
    readonly Func<double> clock;
    // Without a device: when each non-looping clip would have ended, so isPlaying stays honest.
    readonly Dictionary<AudioSource, double> silentUntil = new();
    readonly HashSet<AudioSource> silentPlaying = new();
    readonly Dictionary<string, double> lengths = new(StringComparer.Ordinal);


    /// <param name="tryDevice">false when the player asked for no sound: no device, and not a word about it.</param>
    /// <param name="clock">The game's unscaled time, in seconds.</param>
    public unsafe RaylibAudio(bool tryDevice, Func<double> clock)
    {
        this.clock = clock;
        if (!tryDevice) return;
        if (!QuietlyOpenDevice())
        {
            Console.Error.WriteLine("warning: no audio device could be opened; the game runs without sound");
            return;
        }
        mix = new MixerAudio(ClipBank.Everything());
        stream = Raylib.LoadAudioStream((uint)Synth.Rate, 32, 1);
        pulled = mix;
        // The device spreads a mono stream over two speakers with its centre pan law; undone here.
        Raylib.SetAudioStreamVolume(stream, 1 / Mixer.CentrePan);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>
    /// Opens the device with the libraries' own complaints silenced: without a sound card the sound
    /// system prints dozens of lines, and our one warning says all a player needs.
    /// </summary>
    static bool QuietlyOpenDevice()
    {
        bool alsa = Alsa.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (alsa) Alsa.Restore();
        }
        return Raylib.IsAudioDeviceReady();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (pulled is { } m) m.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread; a lost buffer is a moment of silence.
            output.Clear();
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => mix?.PlayOneShot(source, clip, volume);

    public void Play(AudioSource source)
    {
        if (mix != null) { mix.Play(source); return; }
        var name = source.clip?.name;
        if (name == null) return;
        silentPlaying.Add(source);
        silentUntil.Remove(source);
        if (!source.loop) silentUntil[source] = clock() + LengthOf(name);
    }

    double LengthOf(string name)
    {
        if (!lengths.TryGetValue(name, out var s))
            lengths[name] = s = Synth.Make(name).Length / (double)Synth.Rate;
        return s;
    }

    public void Stop(AudioSource source)
    {
        if (mix != null) { mix.Stop(source); return; }
        silentPlaying.Remove(source);
        silentUntil.Remove(source);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (mix != null) return mix.IsPlaying(source);
        return silentPlaying.Contains(source) && (!silentUntil.TryGetValue(source, out var until) || clock() < until);
    }

    public void VolumeChanged(AudioSource source) => mix?.VolumeChanged(source);

    /// <summary>Starts music whose clip has just been made; once a frame.</summary>
    public void Update() => mix?.Update();

    /// <summary>Whether music waits for its clip to be made.</summary>
    public bool Waiting => mix?.Waiting ?? false;

    /// <summary>One line for --stats.</summary>
    public string Report() => mix == null
        ? "audio: no device"
        : $"audio: {mix.Mixer.Rendered / (double)Synth.Rate:0.0} s mixed, at most {mix.Mixer.MostVoices} clips at once";

    public void Dispose()
    {
        if (mix == null) return;
        FadeOut();
        Raylib.StopAudioStream(stream);
        pulled = null;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Fades the mix out before the stream stops, so quitting never cuts a sound mid-waveform. Waits
    /// for the device to play the fade, for a few of its buffers at most.
    /// </summary>
    void FadeOut()
    {
        if (mix == null) return;
        mix.Mixer.FadeOut();
        var waited = Stopwatch.StartNew();
        while (!mix.Mixer.FadedOut && waited.Elapsed < TimeSpan.FromMilliseconds(250)) Thread.Sleep(5);
    }

    /// <summary>The ALSA library prints its errors straight to stderr unless given a handler.</summary>
    static unsafe class Alsa
    {
        [DllImport("libasound.so.2")]
        static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

        // The real handler is variadic; the fixed arguments come first, the rest are ignored.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

        public static bool Silence()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                _ = snd_lib_error_set_handler(&Ignore);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false; // no ALSA here: nothing of it to silence
            }
        }

        /// <summary>Back to ALSA's own printing, for anything that goes wrong later.</summary>
        public static void Restore() => _ = snd_lib_error_set_handler(null);
    }
}
