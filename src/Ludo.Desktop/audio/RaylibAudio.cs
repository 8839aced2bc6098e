using System.Runtime.InteropServices;
using Ludo.Host;
using Raylib_cs;

namespace Ludo.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips through the audio device. One-shots overlap through a few aliases of
/// each sound; a source that plays a clip (the music) streams it, looping when asked. Clips are made
/// on first use, the music on a worker thread so the first frame is not held up. Without an audio
/// device everything still reports as it would, in silence.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    const int Voices = 4;

    sealed class Clip
    {
        public Sound[] voices = Array.Empty<Sound>();
        public int next;
    }

    sealed class Streamed
    {
        public Music music;
        public IntPtr memory;
        public float seconds;
    }

    readonly bool device;
    readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, Task<float[]>> pendingStreams = new(StringComparer.Ordinal);
    readonly Dictionary<string, Streamed> streams = new(StringComparer.Ordinal);
    readonly Dictionary<AudioSource, string> playing = new();
    readonly Dictionary<AudioSource, double> silentUntil = new();
    readonly Func<double> clock;

    public bool HasDevice => device;

    public RaylibAudio(bool tryDevice, Func<double> clock)
    {
        this.clock = clock;
        if (tryDevice)
        {
            // Our own warning below says it once; the library's would only repeat it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            device = Raylib.IsAudioDeviceReady();
        }
        if (!device) Console.Error.WriteLine("warning: no audio device could be opened; the game runs without sound");
    }

    Clip ClipFor(string name)
    {
        if (clips.TryGetValue(name, out var c)) return c;
        c = new Clip();
        if (device)
        {
            var wav = Synth.Wav(Synth.Make(name));
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            c.voices = new Sound[Voices];
            c.voices[0] = sound;
            for (int i = 1; i < Voices; i++) c.voices[i] = Raylib.LoadSoundAlias(sound);
        }
        clips[name] = c;
        return c;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!device || volume <= 0) return;
        var c = ClipFor(clip.name);
        var s = c.voices[c.next];
        c.next = (c.next + 1) % c.voices.Length;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    static float SourceVolume(AudioSource s) => s.mute ? 0 : s.volume;

    public void Play(AudioSource source)
    {
        var name = source.clip?.name;
        if (name == null) return;
        Stop(source);
        playing[source] = name;
        if (!device)
        {
            // Keep isPlaying honest without a device: a non-looping clip ends after its length.
            if (!source.loop) silentUntil[source] = clock() + Synth.Make(name).Length / (double)Synth.Rate;
            return;
        }
        if (!streams.ContainsKey(name) && !pendingStreams.ContainsKey(name))
            pendingStreams[name] = Task.Run(() => Synth.Make(name));
        StartIfReady(source, name);
    }

    unsafe void StartIfReady(AudioSource source, string name)
    {
        if (!streams.TryGetValue(name, out var st))
        {
            if (!pendingStreams.TryGetValue(name, out var task) || !task.IsCompleted) return;
            pendingStreams.Remove(name);
            var wav = Synth.Wav(task.Result);
            // The stream reads from this memory while it plays, so it lives as long as the stream.
            var mem = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, mem, wav.Length);
            var ext = ".wav"u8;
            fixed (byte* e = ext)
            {
                var sb = stackalloc sbyte[5];
                for (int i = 0; i < 4; i++) sb[i] = (sbyte)e[i];
                sb[4] = 0;
                var music = Raylib.LoadMusicStreamFromMemory(sb, (byte*)mem, wav.Length);
                st = new Streamed { music = music, memory = mem, seconds = task.Result.Length / (float)Synth.Rate };
            }
            streams[name] = st;
        }
        var m = st.music;
        m.Looping = source.loop;
        st.music = m;
        Raylib.SetMusicVolume(st.music, SourceVolume(source));
        Raylib.PlayMusicStream(st.music);
    }

    public void Stop(AudioSource source)
    {
        if (!playing.Remove(source, out var name)) return;
        silentUntil.Remove(source);
        if (device && streams.TryGetValue(name, out var st)) Raylib.StopMusicStream(st.music);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!playing.TryGetValue(source, out var name)) return false;
        if (!device) return !silentUntil.TryGetValue(source, out var until) || clock() < until;
        if (streams.TryGetValue(name, out var st)) return Raylib.IsMusicStreamPlaying(st.music) || source.loop;
        return true; // still being made
    }

    public void VolumeChanged(AudioSource source)
    {
        if (!device || !playing.TryGetValue(source, out var name)) return;
        if (streams.TryGetValue(name, out var st)) Raylib.SetMusicVolume(st.music, SourceVolume(source));
    }

    /// <summary>Feeds the streams; once a frame.</summary>
    public void Update()
    {
        if (!device) return;
        foreach (var (source, name) in playing)
        {
            if (!streams.TryGetValue(name, out var st))
            {
                StartIfReady(source, name);
                continue;
            }
            Raylib.UpdateMusicStream(st.music);
        }
    }

    public unsafe void Dispose()
    {
        if (!device) return;
        foreach (var st in streams.Values)
        {
            Raylib.UnloadMusicStream(st.music);
            NativeMemory.Free((void*)st.memory);
        }
        foreach (var c in clips.Values)
        {
            for (int i = 1; i < c.voices.Length; i++) Raylib.UnloadSoundAlias(c.voices[i]);
            if (c.voices.Length > 0) Raylib.UnloadSound(c.voices[0]);
        }
        streams.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
