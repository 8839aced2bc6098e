namespace Ludo.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code: short effects from sines, noise and envelopes, and a calm
/// looping tune. Mono floats in [-1, 1] at <see cref="Rate"/>; every clip starts and ends at
/// silence so nothing clicks.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static readonly string[] EffectNames =
    {
        "PieceMove", "DiceUnRoll", "DiceRoll", "PieceAtFinalHome", "PieceCaptured", "ToggleSelectionChange",
        "ButtonClicked", "GameOver", "SafePoint", "SpinFail", "SpinReward",
    };

    public const string MusicName = "Music";

    /// <summary>The samples of a clip by name; unknown names get a soft neutral blip.</summary>
    public static float[] Make(string name) => name switch
    {
        "PieceMove" => PieceMove(),
        "DiceUnRoll" => DiceShake(),
        "DiceRoll" => DiceLand(),
        "PieceAtFinalHome" => Arpeggio(new[] { 72, 76, 79, 84 }, 0.11f, 0.9f, 0.55f),
        "PieceCaptured" => Captured(),
        "ToggleSelectionChange" => Tick(),
        "ButtonClicked" => Pop(),
        "GameOver" => Fanfare(),
        "SafePoint" => Arpeggio(new[] { 88, 95 }, 0.12f, 0.55f, 0.45f),
        "SpinFail" => SpinFail(),
        "SpinReward" => Arpeggio(new[] { 84, 88, 91, 96, 100 }, 0.07f, 1.0f, 0.35f, shimmer: true),
        MusicName => Music(),
        _ => Blip(),
    };

    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    static float[] New(float seconds) => new float[(int)(seconds * Rate)];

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

    /// <summary>Fades the first and last few milliseconds, then scales the peak to <paramref name="peak"/>.</summary>
    static float[] Finish(float[] x, float peak = 0.8f, float fadeMs = 4)
    {
        int f = Math.Min(x.Length / 4, (int)(fadeMs / 1000 * Rate));
        for (int i = 0; i < f; i++)
        {
            float g = i / (float)f;
            x[i] *= g;
            x[^(i + 1)] *= g;
        }
        if (x.Length > 0) { x[0] = 0; x[^1] = 0; }
        float max = 0;
        foreach (var v in x) max = Math.Max(max, MathF.Abs(v));
        if (max > 0)
            for (int i = 0; i < x.Length; i++) x[i] *= peak / max;
        return x;
    }

    static void Bell(float[] x, float start, float freq, float decay, float amp)
    {
        int s0 = (int)(start * Rate);
        for (int i = s0; i < x.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = MathF.Exp(-t / decay) * Math.Min(1, t / 0.003f);
            if (env < 1e-4f && t > 0.01f) break;
            // A bright bell: fundamental, an inharmonic partial that dies faster, a soft octave.
            float v = MathF.Sin(2 * MathF.PI * freq * t)
                + 0.35f * MathF.Sin(2 * MathF.PI * freq * 2.76f * t) * MathF.Exp(-t / (decay * 0.3f))
                + 0.2f * MathF.Sin(2 * MathF.PI * freq * 2 * t);
            x[i] += amp * env * v;
        }
    }

    static void Knock(float[] x, float start, float freq, float decay, float amp, Noise noise)
    {
        int s0 = (int)(start * Rate);
        for (int i = s0; i < x.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = MathF.Exp(-t / decay);
            if (env < 1e-4f) break;
            float click = t < 0.004f ? noise.Next() * (1 - t / 0.004f) * 0.6f : 0;
            x[i] += amp * (env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.4f * MathF.Sin(2 * MathF.PI * freq * 1.58f * t)) + click);
        }
    }

    static float[] PieceMove()
    {
        var x = New(0.13f);
        var n = new Noise(11);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 380 + 200 * MathF.Exp(-t / 0.02f);
            float env = MathF.Exp(-t / 0.035f) * Math.Min(1, t / 0.002f);
            x[i] = env * MathF.Sin(2 * MathF.PI * f * t) + (t < 0.005f ? n.Next() * 0.3f * (1 - t / 0.005f) : 0);
        }
        return Finish(x, 0.7f);
    }

    static float[] DiceShake()
    {
        var x = New(0.42f);
        var n = new Noise(23);
        float[] hits = { 0.0f, 0.05f, 0.085f, 0.14f, 0.175f, 0.23f, 0.27f, 0.32f };
        for (int h = 0; h < hits.Length; h++)
            Knock(x, hits[h] + 0.005f, 1100 + 260 * ((h * 7) % 5), 0.012f, 0.5f + 0.5f * ((h * 3) % 4) / 3f, n);
        return Finish(x, 0.6f);
    }

    static float[] DiceLand()
    {
        var x = New(0.34f);
        var n = new Noise(37);
        Knock(x, 0.005f, 820, 0.03f, 1f, n);
        Knock(x, 0.09f, 940, 0.022f, 0.55f, n);
        Knock(x, 0.15f, 1010, 0.016f, 0.3f, n);
        return Finish(x, 0.75f);
    }

    static float[] Arpeggio(int[] notes, float step, float seconds, float decay, bool shimmer = false)
    {
        var x = New(seconds);
        for (int k = 0; k < notes.Length; k++)
            Bell(x, 0.004f + k * step, Hz(notes[k]), decay, k == notes.Length - 1 ? 1f : 0.8f);
        if (shimmer)
        {
            for (int k = 0; k < 6; k++) Bell(x, 0.2f + k * 0.07f, Hz(103 + (k % 3) * 2), 0.08f, 0.25f);
        }
        return Finish(x, 0.7f);
    }

    static float[] Captured()
    {
        var x = New(0.5f);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 180 + 560 * MathF.Exp(-t / 0.14f) + 12 * MathF.Sin(2 * MathF.PI * 18 * t);
            phase += 2 * Math.PI * f / Rate;
            float env = Math.Min(1, t / 0.01f) * MathF.Exp(-t / 0.22f);
            float s = (float)Math.Sin(phase);
            // Soft square for a cartoon "whoop".
            x[i] = env * (s + 0.3f * (float)Math.Sin(3 * phase) + 0.15f * (float)Math.Sin(5 * phase));
        }
        return Finish(x, 0.65f, 8);
    }

    static float[] Tick()
    {
        var x = New(0.06f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = MathF.Exp(-t / 0.01f) * (MathF.Sin(2 * MathF.PI * 1800 * t) + 0.5f * MathF.Sin(2 * MathF.PI * 2700 * t));
        }
        return Finish(x, 0.5f, 5);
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
            x[i] = MathF.Exp(-t / 0.025f) * (float)Math.Sin(phase);
        }
        return Finish(x, 0.6f, 4);
    }

    static void Brass(float[] x, float start, float length, int[] chord, float amp)
    {
        int s0 = (int)(start * Rate), s1 = Math.Min(x.Length, (int)((start + length) * Rate));
        for (int i = s0; i < s1; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = Math.Min(1, t / 0.03f) * (t > length - 0.12f ? Math.Max(0, (length - t) / 0.12f) : 1) * (0.8f + 0.2f * MathF.Exp(-t / 0.1f));
            float v = 0;
            foreach (var note in chord)
            {
                float f = Hz(note);
                for (int h = 1; h <= 6; h++) v += MathF.Sin(2 * MathF.PI * f * h * t) / MathF.Pow(h, 1.6f);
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
        return Finish(x, 0.7f, 10);
    }

    static float[] SpinFail()
    {
        var x = New(0.75f);
        float[] f0 = { Hz(64), Hz(60) };
        for (int k = 0; k < 2; k++)
        {
            int s0 = (int)((0.01f + k * 0.3f) * Rate);
            for (int i = s0; i < x.Length; i++)
            {
                float t = (i - s0) / (float)Rate;
                float len = k == 0 ? 0.28f : 0.42f;
                if (t > len) break;
                float env = Math.Min(1, t / 0.02f) * Math.Max(0, 1 - t / len);
                float f = f0[k] * (1 - 0.03f * t / len) * (1 + 0.01f * MathF.Sin(2 * MathF.PI * 6 * t));
                float ph = 2 * MathF.PI * f * t;
                x[i] += env * (MathF.Sin(ph) - MathF.Sin(3 * ph) / 9 + MathF.Sin(5 * ph) / 25);
            }
        }
        return Finish(x, 0.6f, 8);
    }

    static float[] Blip()
    {
        var x = New(0.08f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = MathF.Exp(-t / 0.02f) * MathF.Sin(2 * MathF.PI * 660 * t);
        }
        return Finish(x, 0.4f);
    }

    /// <summary>Beats per minute and bars of the music loop.</summary>
    public const float Bpm = 84;
    public const int Bars = 8;

    /// <summary>
    /// A calm loop: a soft pad over Cmaj7, Am7, Fmaj7, G, twice, with a plucked arpeggio and a low
    /// bass. Tails that run past the end are folded back onto the start, so the loop is seamless.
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
            int padLen = (int)((bar + 1.2f) * Rate);
            for (int i = 0; i < padLen; i++)
            {
                float t = i / (float)Rate;
                float env = Math.Min(1, t / 0.6f) * (t > bar ? MathF.Max(0, 1 - (t - bar) / 1.2f) : 1);
                float v = 0;
                for (int k = 1; k < chord.Length; k++)
                {
                    float f = Hz(chord[k]);
                    v += MathF.Sin(2 * MathF.PI * f * t) + 0.6f * MathF.Sin(2 * MathF.PI * f * 1.003f * t + 1.3f);
                }
                Add(s0 + i, 0.05f * env * v);
            }
            // Bass on beats one and three.
            for (int hit = 0; hit < 2; hit++)
            {
                int h0 = s0 + (int)(hit * 2 * beat * Rate);
                float f = Hz(chord[0] - 12 + (hit == 1 ? 7 : 0));
                int len = (int)(beat * 2 * Rate);
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)Rate;
                    float env = Math.Min(1, t / 0.02f) * MathF.Exp(-t / 0.7f);
                    Add(h0 + i, 0.22f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(4 * MathF.PI * f * t)));
                }
            }
            // Plucked arpeggio in eighth notes, a little quieter in the second half of the loop.
            var arp = arps[b % 4];
            float level = b < 4 ? 0.12f : 0.1f;
            for (int k = 0; k < 8; k++)
            {
                int n0 = s0 + (int)(k * beat / 2 * Rate);
                float f = Hz(arp[k]);
                int len = (int)(1.1f * Rate);
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)Rate;
                    float env = Math.Min(1, t / 0.004f) * MathF.Exp(-t / 0.28f);
                    Add(n0 + i, level * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t) * MathF.Exp(-t / 0.08f)));
                }
            }
        }
        float max = 0;
        foreach (var v in x) max = Math.Max(max, MathF.Abs(v));
        for (int i = 0; i < x.Length; i++) x[i] *= 0.5f / max;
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
