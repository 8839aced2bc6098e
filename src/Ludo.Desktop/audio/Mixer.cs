namespace Ludo.Desktop.Audio;

/// <summary>
/// Mixes the playing clips into the device's buffer. Every change of level is a short ramp, never
/// a jump: a looping clip (the music) fades in when it starts and out when it stops, and a volume
/// change reaches clips already sounding. Render runs on the device's thread, the rest on the game's;
/// one lock keeps them apart and nothing allocates once built.
/// </summary>
public sealed class Mixer
{
    /// <summary>How long a looping clip takes to fade in when started and out when stopped.</summary>
    public const float FadeSeconds = 0.04f;
    /// <summary>How long a volume change takes to reach a clip that is sounding.</summary>
    public const float RampSeconds = 0.015f;
    public const int MaxVoices = 32;
    /// <summary>Above this the mix is bent softly towards full scale instead of clipping.</summary>
    public const float Knee = 0.9f;
    /// <summary>
    /// The level the game's mix is played at. The clips keep room for effects over the music; this
    /// brings the whole near the loudness desktop games sit at, with the limiter taking what overlaps.
    /// </summary>
    public const float PlayedMaster = 1.25f;
    /// <summary>
    /// What the device's centre pan leaves of a mono stream on each speaker (its pan law at the
    /// centre: 0.5 x 0.5 x (3 - 0.25)); the stream's volume undoes it so the limiter guards what is heard.
    /// </summary>
    public const float CentrePan = 0.6875f;
    /// <summary>How long the mix takes to fade out when the game quits.</summary>
    public const float QuitFadeSeconds = 0.05f;

    struct Voice
    {
        public float[]? clip;
        public object? owner;
        public int pos;
        /// <summary>The clip's own level (a one-shot's volume scale) and its owner's volume.</summary>
        public float scale;
        public float gain, target, step;
        public bool loop, stopping;
        public long started;
    }

    readonly Voice[] voices = new Voice[MaxVoices];
    readonly object gate = new();
    readonly int rate;
    long starts;
    /// <summary>The whole mix's level: 1, or falling to 0 once the game quits.</summary>
    float outGain = 1, outStep;

    /// <summary>Samples rendered so far (the device is being fed).</summary>
    public long Rendered { get; private set; }
    /// <summary>The most voices that sounded at once.</summary>
    public int MostVoices { get; private set; }

    /// <summary>The level every clip is played at before the limiter.</summary>
    public float Master { get; }

    public Mixer(int rate, float master = 1) { this.rate = rate; Master = master; }

    /// <summary>Fades the whole mix to silence over <paramref name="seconds"/>; nothing sounds after it.</summary>
    public void FadeOut(float seconds = QuitFadeSeconds)
    {
        lock (gate) outStep = MathF.Max(outGain, 1e-6f) / MathF.Max(1, seconds * rate);
    }

    /// <summary>Whether a fade-out has been rendered down to silence.</summary>
    public bool FadedOut
    {
        get { lock (gate) return outGain == 0; }
    }

    /// <summary>The change per sample that takes <paramref name="from"/> to <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    float Step(float from, float to, float seconds) => MathF.Max(MathF.Abs(to - from), 1e-6f) / (seconds * rate);

    /// <summary>
    /// Starts <paramref name="clip"/> for <paramref name="owner"/> at <paramref name="scale"/> times the owner's
    /// <paramref name="volume"/>. A looping clip fades in; a one-shot starts at its level (clips begin on zero).
    /// </summary>
    public void Play(object owner, float[] clip, float scale, float volume, bool loop)
    {
        if (clip.Length == 0) return;
        lock (gate)
        {
            int slot = FreeSlot();
            float level = scale * volume;
            voices[slot] = new Voice
            {
                clip = clip, owner = owner, scale = scale, loop = loop, started = ++starts,
                gain = loop ? 0 : level, target = level, step = Step(0, level, FadeSeconds),
            };
        }
    }

    int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].clip == null) return i;
            if (!voices[i].loop && (oldest < 0 || voices[i].started < voices[oldest].started)) oldest = i;
        }
        // Every voice busy: the oldest one-shot gives way (a loop never does).
        return oldest >= 0 ? oldest : 0;
    }

    /// <summary>Moves every clip of <paramref name="owner"/> to its scale times <paramref name="volume"/>, over <see cref="RampSeconds"/>.</summary>
    public void SetVolume(object owner, float volume)
    {
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.clip == null || v.stopping || !ReferenceEquals(v.owner, owner)) continue;
                v.target = v.scale * volume;
                v.step = Step(v.gain, v.target, RampSeconds);
            }
        }
    }

    /// <summary>Fades out every clip of <paramref name="owner"/> over <see cref="FadeSeconds"/>; each ends when silent.</summary>
    public void Stop(object owner)
    {
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.clip == null || !ReferenceEquals(v.owner, owner)) continue;
                v.stopping = true;
                v.target = 0;
                v.step = Step(v.gain, 0, FadeSeconds);
            }
        }
    }

    /// <summary>Whether a clip of <paramref name="owner"/> is sounding and not on its way out.</summary>
    public bool IsPlaying(object owner)
    {
        lock (gate)
        {
            foreach (ref readonly var v in voices.AsSpan())
                if (v.clip != null && !v.stopping && ReferenceEquals(v.owner, owner)) return true;
            return false;
        }
    }

    public int Sounding
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (ref readonly var v in voices.AsSpan()) if (v.clip != null) n++;
                return n;
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the mix (mono), moving every clip on.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            int sounding = 0;
            for (int k = 0; k < voices.Length; k++)
            {
                ref var v = ref voices[k];
                if (v.clip == null) continue;
                sounding++;
                var clip = v.clip;
                for (int i = 0; i < output.Length; i++)
                {
                    if (v.pos >= clip.Length)
                    {
                        if (!v.loop) { v = default; break; }
                        v.pos = 0;
                    }
                    if (v.gain != v.target)
                        v.gain = v.gain < v.target ? MathF.Min(v.target, v.gain + v.step) : MathF.Max(v.target, v.gain - v.step);
                    output[i] += v.gain * clip[v.pos++];
                    if (v.stopping && v.gain == 0) { v = default; break; }
                }
            }
            MostVoices = Math.Max(MostVoices, sounding);
            Rendered += output.Length;
            for (int i = 0; i < output.Length; i++)
            {
                if (outStep > 0) outGain = MathF.Max(0, outGain - outStep);
                output[i] = Limit(Master * outGain * output[i]);
            }
        }
    }

    /// <summary>Unchanged up to the knee, then bent smoothly so that no sum reaches full scale.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float over = (a - Knee) / (1 - Knee);
        return MathF.CopySign(Knee + (1 - Knee) * over / (1 + over), x);
    }
}
