namespace Ludo.Host;

/// <summary>A sound referenced by name; the desktop host synthesises each name.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public AudioClip(string name) { this.name = name; }
    public override string ToString() => name;
}

/// <summary>Plays clips: one-shots that overlap, or one clip (music) that can loop.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    float vol = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            host.Audio.VolumeChanged(this);
        }
    }

    public bool isPlaying => host.Audio.IsPlaying(this);

    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c == null) return;
        host.Audio.PlayOneShot(this, c, mute ? 0 : vol * Math.Clamp(volumeScale, 0f, 1f));
    }

    public void Play()
    {
        if (clip != null) host.Audio.Play(this);
    }

    public void Stop() => host.Audio.Stop(this);

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable() => host.Audio.Stop(this);
}

/// <summary>What actually makes the sound: the desktop's audio device, or the headless recorder.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>The source's volume changed: everything it is playing follows, one-shots already sounding included.</summary>
    void VolumeChanged(AudioSource source);
}

public readonly record struct PlayedSound(double time, string clip, float volume, string source);

/// <summary>Records every sound instead of playing it.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly List<PlayedSound> played = new();
    readonly HashSet<AudioSource> looping = new();
    readonly GameHost host;
    /// <summary>Keep no more than this many entries (long simulations).</summary>
    public int limit = 10_000;

    public RecordingAudio(GameHost host) { this.host = host; }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (played.Count >= limit) played.RemoveRange(0, limit / 2);
        played.Add(new PlayedSound(host.Time.time, clip.name, volume, source.gameObject.name));
    }

    public void Play(AudioSource source) => looping.Add(source);
    public void Stop(AudioSource source) => looping.Remove(source);
    public bool IsPlaying(AudioSource source) => looping.Contains(source);
    public void VolumeChanged(AudioSource source) { }

    public IEnumerable<string> Clips => played.Select(p => p.clip);
}
