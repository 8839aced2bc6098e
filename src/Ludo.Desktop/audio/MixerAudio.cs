using Ludo.Host;

namespace Ludo.Desktop.Audio;

/// <summary>
/// The game's sources played through a <see cref="Mixer"/>: one-shots overlap, a source's clip (the
/// music) loops when asked and fades in and out, and a source's volume reaches what it is already
/// playing. The device pulls <see cref="Render"/>; the game's thread calls the rest.
/// </summary>
public sealed class MixerAudio : IAudioBackend
{
    readonly ClipBank clips;
    readonly Mixer mixer = new(Synth.Rate, Mixer.PlayedMaster);
    /// <summary>Sources asked to play a clip that is still being made; started by <see cref="Update"/>.</summary>
    readonly Dictionary<AudioSource, string> waiting = new();
    readonly List<AudioSource> ready = new();

    public MixerAudio(ClipBank clips) { this.clips = clips; }

    public Mixer Mixer => mixer;

    static float SourceVolume(AudioSource s) => s.mute ? 0 : s.volume;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (volume <= 0) return;
        float of = SourceVolume(source);
        // The mixer keeps the clip's own scale so that a later change of the source's volume reaches it.
        float scale = of > 0 ? volume / of : 1;
        mixer.Play(source, clips.Get(clip.name), scale, of > 0 ? of : volume, loop: false);
    }

    public void Play(AudioSource source)
    {
        var name = source.clip?.name;
        if (name == null) return;
        Stop(source);
        if (clips.IsReady(name)) Start(source, name);
        else waiting[source] = name;
    }

    void Start(AudioSource source, string name) => mixer.Play(source, clips.Get(name), 1, SourceVolume(source), source.loop);

    public void Stop(AudioSource source)
    {
        waiting.Remove(source);
        mixer.Stop(source);
    }

    public bool IsPlaying(AudioSource source) => waiting.ContainsKey(source) || mixer.IsPlaying(source);

    public void VolumeChanged(AudioSource source) => mixer.SetVolume(source, SourceVolume(source));

    /// <summary>Whether a sound waits for its clip to be made (the window keeps its frames coming until it starts).</summary>
    public bool Waiting => waiting.Count > 0;

    /// <summary>Starts what was waiting for its clip; once a frame.</summary>
    public void Update()
    {
        if (waiting.Count == 0) return;
        foreach (var (source, name) in waiting)
            if (clips.IsReady(name)) ready.Add(source);
        foreach (var source in ready)
        {
            Start(source, waiting[source]);
            waiting.Remove(source);
        }
        ready.Clear();
    }

    public void Render(Span<float> output) => mixer.Render(output);
}
