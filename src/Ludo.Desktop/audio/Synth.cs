namespace Ludo.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code: short effects from sines, noise and envelopes, and a calm
/// looping tune. Mono floats in [-1, 1] at <see cref="Rate"/>. Every note has a release, so nothing
/// stops while still sounding; effects are balanced by how loud they are heard, not by their peaks.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static readonly string[] EffectNames = AudioFX.ClipNames;

    public const string MusicName = MusicFx.ClipName;

    /// <summary>
    /// How loud an effect is heard: the mean of its two loudness readings, the A-weighted loudest
    /// 100 ms (what a short knock sounds like) and the K-weighted loudest 400 ms (what a held tone
    /// sounds like), so that neither kind of effect stands out on either meter.
    /// </summary>
    public const float EffectLoudness = -23f;
    /// <summary>Small, frequent sounds (a tick, a click) sit this far below the other effects.</summary>
    public const float TickLoudness = EffectLoudness - 7f;
    /// <summary>A token's step: a tick, but one that must be heard over the music.</summary>
    public const float StepLoudness = EffectLoudness - 5f;
    /// <summary>
    /// The highest sample of any effect and of the music: two effects at once over the music at its
    /// switch's volume stay under full scale.
    /// </summary>
    public const float EffectPeak = 0.36f, MusicPeak = 0.3f;

    /// <summary>The small, frequent sounds that are kept quieter than the rest.</summary>
    public static bool IsTick(string name) => name is nameof(EffectClip.PieceMove) or nameof(EffectClip.ToggleSelectionChange) or nameof(EffectClip.ButtonClicked);

    /// <summary>The samples of a clip by name; unknown names get a soft neutral blip.</summary>
    public static float[] Make(string name) => name switch
    {
        nameof(EffectClip.PieceMove) => Finish(PieceMove(), StepLoudness),
        nameof(EffectClip.DiceUnRoll) => Finish(DiceShake(), EffectLoudness),
        nameof(EffectClip.DiceRoll) => Finish(DiceLand(), EffectLoudness),
        nameof(EffectClip.PieceAtFinalHome) => Finish(HomeJingle(), EffectLoudness + 0.5f),
        nameof(EffectClip.PieceCaptured) => Finish(Captured(), EffectLoudness + 0.5f),
        nameof(EffectClip.ToggleSelectionChange) => Finish(Tick(), TickLoudness),
        nameof(EffectClip.ButtonClicked) => Finish(Pop(), TickLoudness),
        nameof(EffectClip.GameOver) => Finish(Fanfare(), EffectLoudness + 1),
        nameof(EffectClip.GameOverGentle) => Finish(GentleEnd(), EffectLoudness - 1),
        nameof(EffectClip.SafePoint) => Finish(Chime(), EffectLoudness - 1),
        nameof(EffectClip.SpinFail) => Finish(SpinFail(), EffectLoudness),
        nameof(EffectClip.SpinReward) => Finish(CoinShower(), EffectLoudness + 0.5f),
        MusicName => Music(),
        spinHandler.SpinWheelClip => Finish(WheelWhirr(), EffectLoudness - 3, 0),
        spinHandler.SpinTickClip => Finish(PegTicks(), TickLoudness, 0),
        _ => Finish(Blip(), TickLoudness),
    };

    static float Hz(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    static float[] New(float seconds) => new float[(int)(seconds * Rate)];

    static float Tau(float f) => 2 * MathF.PI * f;

    /// <summary>
    /// A note's envelope at <paramref name="t"/>: a smooth rise over <paramref name="attack"/>, an exponential
    /// decay, and a release to exact silence over the last <paramref name="release"/> of <paramref name="length"/>.
    /// </summary>
    static float Env(float t, float attack, float decay, float length, float release)
    {
        if (t < 0 || t >= length) return 0;
        float a = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1;
        float r = t > length - release ? 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - (length - release)) / release) : 1;
        return a * r * (decay > 0 ? MathF.Exp(-t / decay) : 1);
    }

    /// <summary>Deterministic white noise so every run sounds the same.</summary>
    sealed class Noise
    {
        uint s;
        public Noise(uint seed) { s = seed | 1; }
        public float Next()
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            return (s & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    /// <summary>
    /// Scales a clip to be heard at <paramref name="loudness"/> (peaks held under <see cref="EffectPeak"/>),
    /// then fades its first and last few milliseconds so it starts and ends on an exact zero.
    /// </summary>
    static float[] Finish(float[] x, float loudness, float fadeMs = 3)
    {
        float max = 0;
        foreach (var v in x) max = Math.Max(max, MathF.Abs(v));
        if (max > 0)
        {
            float heard = (ClipMeter.Loudness(x) + ClipMeter.Momentary(x)) / 2;
            float gain = MathF.Min(MathF.Pow(10, (loudness - heard) / 20), EffectPeak / max);
            for (int i = 0; i < x.Length; i++) x[i] *= gain;
        }
        int f = Math.Min(x.Length / 4, (int)(fadeMs / 1000 * Rate));
        for (int i = 0; i < f; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / f);
            x[i] *= g;
            x[^(i + 1)] *= g;
        }
        if (x.Length > 0) { x[0] = 0; x[^1] = 0; }
        return x;
    }

    /// <summary>A partial of a struck sound: its frequency over the note's, its level, and how much faster than the note it dies.</summary>
    readonly record struct Partial(float ratio, float level, float life);

    /// <summary>A bell: an inharmonic partial that dies faster and a soft octave.</summary>
    static readonly Partial[] BellPartials = { new(1, 1, 1), new(2.76f, 0.35f, 0.3f), new(2, 0.2f, 1) };
    /// <summary>A wooden bar: a round fundamental and the bar's bright upper partials, gone in a moment.</summary>
    static readonly Partial[] BarPartials = { new(1, 1, 1), new(3.93f, 0.5f, 0.15f), new(9.2f, 0.12f, 0.05f) };

    static void Bell(float[] x, float start, float freq, float decay, float amp) => Struck(x, start, freq, decay, amp, BellPartials, 0.002f);

    static void Mallet(float[] x, float start, float freq, float decay, float amp) => Struck(x, start, freq, decay, amp, BarPartials, 0.0015f);

    /// <summary>A struck note that rings until it is 60 dB down, then is released to silence.</summary>
    static void Struck(float[] x, float start, float freq, float decay, float amp, Partial[] partials, float attack)
    {
        int s0 = (int)(start * Rate);
        float length = decay * 6.9f;
        for (int i = s0; i < x.Length && i - s0 < length * Rate; i++)
        {
            float t = (i - s0) / (float)Rate;
            float v = 0;
            foreach (var p in partials)
                v += p.level * MathF.Sin(Tau(freq * p.ratio) * t) * (p.life < 1 ? MathF.Exp(-t / (decay * p.life)) : 1);
            x[i] += amp * Env(t, attack, decay, length, length * 0.2f) * v;
        }
    }

    static void Knock(float[] x, float start, float freq, float decay, float amp, Noise noise)
    {
        int s0 = (int)(start * Rate);
        float length = decay * 9.2f; // 80 dB down
        for (int i = s0; i < x.Length && i - s0 < length * Rate; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = Env(t, 0.0003f, decay, length, length * 0.2f);
            float click = t < 0.004f ? noise.Next() * (1 - t / 0.004f) * 0.6f : 0;
            x[i] += amp * (env * (MathF.Sin(Tau(freq) * t) + 0.4f * MathF.Sin(Tau(freq * 1.58f) * t)) + click);
        }
    }

    /// <summary>
    /// A token's step: a light wooden tap pitched above the music's arpeggio (it tops out under
    /// 1 kHz), so that it is heard over the tune instead of inside it.
    /// </summary>
    static float[] PieceMove()
    {
        var x = New(0.1f);
        var n = new Noise(11);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 1250 + 350 * MathF.Exp(-t / 0.012f);
            phase += 2 * Math.PI * f / Rate;
            float env = Env(t, 0.0015f, 0.016f, 0.095f, 0.03f);
            x[i] = env * ((float)Math.Sin(phase) + 0.35f * (float)Math.Sin(2.4 * phase) * MathF.Exp(-t / 0.006f))
                + (t < 0.003f ? n.Next() * 0.25f * (1 - t / 0.003f) : 0);
        }
        return x;
    }

    static float[] DiceShake()
    {
        var x = New(0.45f);
        var n = new Noise(23);
        float[] hits = { 0.0f, 0.05f, 0.085f, 0.14f, 0.175f, 0.23f, 0.27f, 0.32f };
        for (int h = 0; h < hits.Length; h++)
            Knock(x, hits[h] + 0.005f, 1100 + 260 * ((h * 7) % 5), 0.012f, 0.5f + 0.5f * ((h * 3) % 4) / 3f, n);
        return x;
    }

    /// <summary>The die landing: a knock, then bounces coming closer and softer as it settles.</summary>
    static float[] DiceLand()
    {
        var x = New(0.52f);
        var n = new Noise(37);
        (float at, float hz, float amp)[] bounces =
        {
            (0.005f, 820, 0.8f), (0.09f, 940, 0.7f), (0.15f, 1010, 0.58f), (0.195f, 900, 0.48f), (0.23f, 980, 0.38f), (0.255f, 1060, 0.3f),
        };
        foreach (var (at, hz, amp) in bounces) Knock(x, at, hz, 0.028f, amp, n);
        return x;
    }

    /// <summary>Home: a warm wooden run up to a soft chord with a low root, rung out.</summary>
    static float[] HomeJingle()
    {
        // Long enough for the chord (struck at 0.28 s) to ring down to 60 dB before the clip ends.
        var x = New(1.5f);
        int[] run = { 67, 72, 76 };
        for (int k = 0; k < run.Length; k++) Mallet(x, 0.004f + k * 0.09f, Hz(run[k]), 0.12f, 0.7f);
        foreach (var note in new[] { 72, 79, 84 }) Mallet(x, 0.28f, Hz(note), 0.17f, 0.45f);
        Mallet(x, 0.28f, Hz(48), 0.15f, 0.35f);
        return x;
    }

    /// <summary>The safe square: two quick, light bell notes a fifth apart.</summary>
    static float[] Chime()
    {
        var x = New(0.62f);
        Bell(x, 0.004f, Hz(88), 0.07f, 0.8f);
        Bell(x, 0.1f, Hz(95), 0.075f, 1f);
        return x;
    }

    /// <summary>A prize: coins tumbling up a bright scale, then a sparkling major chord.</summary>
    static float[] CoinShower()
    {
        var x = New(1.2f);
        var n = new Noise(53);
        // Coins: two close metallic partials that beat, struck in quick sixteenths.
        int[] coins = { 88, 91, 93, 96, 100, 103 };
        for (int k = 0; k < coins.Length; k++)
        {
            float f = Hz(coins[k]);
            int s0 = (int)((0.004f + k * 0.055f) * Rate);
            for (int i = s0; i < x.Length && i - s0 < 0.35f * Rate; i++)
            {
                float t = (i - s0) / (float)Rate;
                float env = Env(t, 0.001f, 0.05f, 0.35f, 0.07f);
                x[i] += 0.6f * env * (MathF.Sin(Tau(f) * t) + 0.6f * MathF.Sin(Tau(f * 1.503f) * t) + 0.25f * MathF.Sin(Tau(f * 2.71f) * t));
            }
        }
        // The chord, and a hiss of glitter over it.
        foreach (var note in new[] { 84, 88, 91, 96 }) Bell(x, 0.34f, Hz(note), 0.11f, 0.4f);
        int g0 = (int)(0.34f * Rate);
        float lp = 0;
        for (int i = g0; i < x.Length && i - g0 < 0.5f * Rate; i++)
        {
            float t = (i - g0) / (float)Rate;
            float hiss = n.Next();
            lp += 0.35f * (hiss - lp);
            x[i] += 0.12f * Env(t, 0.01f, 0.08f, 0.5f, 0.1f) * (hiss - lp);
        }
        return x;
    }

    /// <summary>Captured: a low hit, then the cartoon "whoop" falling away.</summary>
    static float[] Captured()
    {
        var x = New(0.56f);
        var n = new Noise(71);
        // The hit: a thump falling in pitch, and a short burst of dull noise.
        double thump = 0;
        float lp = 0;
        for (int i = 0; i < (int)(0.16f * Rate); i++)
        {
            float t = i / (float)Rate;
            thump += 2 * Math.PI * (55 + 110 * MathF.Exp(-t / 0.025f)) / Rate;
            lp += 0.2f * (n.Next() - lp);
            x[i] += 1.1f * Env(t, 0.001f, 0.04f, 0.16f, 0.04f) * (float)Math.Sin(thump)
                + 1.4f * Env(t, 0.0005f, 0.012f, 0.06f, 0.02f) * lp;
        }
        double phase = 0;
        int w0 = (int)(0.03f * Rate);
        for (int i = w0; i < x.Length; i++)
        {
            float t = (i - w0) / (float)Rate;
            float f = 180 + 560 * MathF.Exp(-t / 0.14f) + 12 * MathF.Sin(Tau(18) * t);
            phase += 2 * Math.PI * f / Rate;
            float env = Env(t, 0.015f, 0.22f, 0.5f, 0.2f);
            float s = (float)Math.Sin(phase);
            // Soft square for the cartoon "whoop".
            x[i] += 0.8f * env * (s + 0.3f * (float)Math.Sin(3 * phase) + 0.15f * (float)Math.Sin(5 * phase));
        }
        return x;
    }

    /// <summary>The wheel turning: a soft whirr of pegs, a whole number of cycles so it loops without a seam.</summary>
    static float[] WheelWhirr()
    {
        var x = New(0.5f);
        var n = new Noise(71);
        for (int k = 0; k < 10; k++) Knock(x, k * 0.05f + 0.002f, 600 + 40 * (k % 3), 0.01f, 0.35f, n);
        return x;
    }

    /// <summary>The pointer flicking over the pegs: light wooden ticks, looped while the wheel turns.</summary>
    static float[] PegTicks()
    {
        var x = New(0.4f);
        for (int k = 0; k < 5; k++) Mallet(x, k * 0.08f + 0.002f, 1500 + 120 * (k % 2), 0.02f, 0.8f);
        return x;
    }

    static float[] Tick()
    {
        var x = New(0.06f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = Env(t, 0.0005f, 0.007f, 0.045f, 0.01f) * (MathF.Sin(Tau(1800) * t) + 0.5f * MathF.Sin(Tau(2700) * t));
        }
        return x;
    }

    static float[] Pop()
    {
        var x = New(0.1f);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 500 + 500 * (1 - MathF.Exp(-t / 0.015f));
            phase += 2 * Math.PI * f / Rate;
            x[i] = Env(t, 0.001f, 0.016f, 0.085f, 0.02f) * (float)Math.Sin(phase);
        }
        return x;
    }

    static void Brass(float[] x, float start, float length, int[] chord, float amp)
    {
        int s0 = (int)(start * Rate), s1 = Math.Min(x.Length, (int)((start + length) * Rate));
        for (int i = s0; i < s1; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = Env(t, 0.03f, 0, length, 0.12f) * (0.8f + 0.2f * MathF.Exp(-t / 0.1f));
            float v = 0;
            foreach (var note in chord)
            {
                float f = Hz(note);
                for (int h = 1; h <= 6; h++) v += MathF.Sin(Tau(f * h) * t) / MathF.Pow(h, 1.6f);
            }
            x[i] += amp * env * v / chord.Length;
        }
    }

    static float[] Fanfare()
    {
        var x = New(1.7f);
        Brass(x, 0.0f, 0.22f, new[] { 60, 64, 67 }, 1f);
        Brass(x, 0.24f, 0.22f, new[] { 65, 69, 72 }, 1f);
        Brass(x, 0.48f, 0.22f, new[] { 67, 71, 74 }, 1f);
        Brass(x, 0.72f, 0.95f, new[] { 72, 76, 79, 84 }, 1.1f);
        return x;
    }

    /// <summary>
    /// The end of a match the player did not win: no fanfare, a soft descent onto a warm chord that
    /// says "well played" rather than "you lost".
    /// </summary>
    static float[] GentleEnd()
    {
        var x = New(1.6f);
        int[] steps = { 76, 72, 67 };
        for (int k = 0; k < steps.Length; k++) Mallet(x, 0.004f + k * 0.16f, Hz(steps[k]), 0.14f, 0.6f);
        foreach (var note in new[] { 60, 64, 67 }) Bell(x, 0.5f, Hz(note), 0.15f, 0.35f);
        return x;
    }

    static float[] SpinFail()
    {
        var x = New(0.75f);
        float[] f0 = { Hz(64), Hz(60) };
        for (int k = 0; k < 2; k++)
        {
            int s0 = (int)((0.01f + k * 0.3f) * Rate);
            float len = k == 0 ? 0.28f : 0.42f;
            for (int i = s0; i < x.Length && i - s0 < len * Rate; i++)
            {
                float t = (i - s0) / (float)Rate;
                float env = Env(t, 0.02f, 0, len, len * 0.9f);
                float f = f0[k] * (1 - 0.03f * t / len) * (1 + 0.01f * MathF.Sin(Tau(6) * t));
                float ph = Tau(f) * t;
                x[i] += env * (MathF.Sin(ph) - MathF.Sin(3 * ph) / 9 + MathF.Sin(5 * ph) / 25);
            }
        }
        return x;
    }

    static float[] Blip()
    {
        var x = New(0.08f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = Env(t, 0.001f, 0.012f, 0.07f, 0.015f) * MathF.Sin(Tau(660) * t);
        }
        return x;
    }

    /// <summary>Beats per minute and bars of the music loop.</summary>
    public const float Bpm = 84;
    public const int Bars = 8;

    /// <summary>
    /// A calm loop: a soft pad over Cmaj7, Am7, Fmaj7, G, twice, with a plucked arpeggio and a low
    /// bass. Every note is released before it ends, and tails that run past the end are folded back
    /// onto the start, so the end of the loop flows into its beginning.
    /// </summary>
    static float[] Music()
    {
        float beat = 60f / Bpm, bar = beat * 4;
        int length = (int)MathF.Round(bar * Bars * Rate);
        var x = new float[length];
        int[][] chords =
        {
            new[] { 48, 55, 59, 64 }, new[] { 45, 52, 55, 60 }, new[] { 41, 48, 52, 57 }, new[] { 43, 50, 55, 59 },
        };
        int[][] arps =
        {
            new[] { 72, 76, 79, 83, 79, 76, 74, 76 }, new[] { 69, 72, 76, 79, 76, 72, 71, 72 },
            new[] { 65, 69, 72, 76, 72, 69, 67, 69 }, new[] { 67, 71, 74, 79, 74, 71, 69, 71 },
        };
        void Add(int i, float v) => x[((i % length) + length) % length] += v;

        for (int b = 0; b < Bars; b++)
        {
            var chord = chords[b % 4];
            int s0 = (int)(b * bar * Rate);
            // Pad: slow swell, held through the bar, released into the next one.
            float padLength = bar + 1.2f;
            for (int i = 0; i < (int)(padLength * Rate); i++)
            {
                float t = i / (float)Rate;
                float env = Env(t, 0.6f, 0, padLength, 1.2f);
                float v = 0;
                for (int k = 1; k < chord.Length; k++)
                {
                    float f = Hz(chord[k]);
                    v += MathF.Sin(Tau(f) * t) + 0.6f * MathF.Sin(Tau(f * 1.003f) * t + 1.3f);
                }
                Add(s0 + i, 0.05f * env * v);
            }
            // Bass on beats one and three, each let go just before the next.
            for (int hit = 0; hit < 2; hit++)
            {
                int h0 = s0 + (int)(hit * 2 * beat * Rate);
                float f = Hz(chord[0] - 12 + (hit == 1 ? 7 : 0));
                float len = beat * 2;
                for (int i = 0; i < (int)(len * Rate); i++)
                {
                    float t = i / (float)Rate;
                    float env = Env(t, 0.02f, 0.7f, len, 0.06f);
                    Add(h0 + i, 0.22f * env * (MathF.Sin(Tau(f) * t) + 0.25f * MathF.Sin(Tau(2 * f) * t)));
                }
            }
            // Plucked arpeggio in eighth notes, a little quieter in the second half of the loop.
            var arp = arps[b % 4];
            float level = b < 4 ? 0.12f : 0.1f;
            for (int k = 0; k < 8; k++)
            {
                int n0 = s0 + (int)(k * beat / 2 * Rate);
                float f = Hz(arp[k]);
                const float len = 1.1f;
                for (int i = 0; i < (int)(len * Rate); i++)
                {
                    float t = i / (float)Rate;
                    float env = Env(t, 0.004f, 0.28f, len, 0.3f);
                    Add(n0 + i, level * env * (MathF.Sin(Tau(f) * t) + 0.3f * MathF.Sin(Tau(2 * f) * t) * MathF.Exp(-t / 0.08f)));
                }
            }
        }
        float max = 0;
        foreach (var v in x) max = Math.Max(max, MathF.Abs(v));
        for (int i = 0; i < x.Length; i++) x[i] *= MusicPeak / max;
        return x;
    }

    /// <summary>16-bit mono WAV bytes of <paramref name="samples"/>.</summary>
    public static byte[] Wav(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void U32(int at, uint v) => BitConverter.TryWriteBytes(b.AsSpan(at, 4), v);
        void U16(int at, ushort v) => BitConverter.TryWriteBytes(b.AsSpan(at, 2), v);
        "RIFF"u8.CopyTo(b.AsSpan(0));
        U32(4, (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        U32(16, 16);
        U16(20, 1); // PCM
        U16(22, 1); // mono
        U32(24, Rate);
        U32(28, Rate * 2);
        U16(32, 2);
        U16(34, 16);
        "data"u8.CopyTo(b.AsSpan(36));
        U32(40, (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)Math.Clamp(MathF.Round(samples[i] * 32767), -32768, 32767);
            BitConverter.TryWriteBytes(b.AsSpan(44 + i * 2, 2), s);
        }
        return b;
    }
}
