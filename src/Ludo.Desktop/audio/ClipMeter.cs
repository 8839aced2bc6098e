namespace Ludo.Desktop.Audio;

/// <summary>What a listener would notice in a clip, in figures: how loud it peaks and sounds, how it ends, where it clicks.</summary>
public readonly record struct ClipFigures(
    string name,
    float seconds,
    float peakDb,
    float loudnessDb,
    float momentaryLufs,
    float endDb,
    float seamDb,
    float maxStep,
    float maxJolt,
    int clicks,
    bool loop)
{
    public static string Header =>
        $"{"clip",-22} {"sec",5} {"peak",7} {"loudA",7} {"loudK",7} {"end",7} {"seam",7} {"step",6} {"jolt",7} {"clicks",6}";

    public override string ToString() =>
        $"{name,-22} {seconds,5:0.00} {peakDb,7:0.0} {loudnessDb,7:0.0} {momentaryLufs,7:0.0} {endDb,7:0.0} {seamDb,7:0.0} {maxStep,6:0.000} {maxJolt,7:0.0000} {(loop ? clicks.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"),6}";
}

/// <summary>
/// Measures synthesised clips: peak, loudness twice (A-weighted RMS of the loudest 100 ms, and the
/// loudest 400 ms K-weighted, as broadcast loudness meters read it), the level left
/// just before the final fade, the jump where a loop comes round (for an
/// effect: its larger end sample), and clicks (places where the waveform
/// turns a corner: a large third difference, counted once per millisecond).
/// </summary>
public static class ClipMeter
{
    /// <summary>The window the loudness is read over: about what the ear integrates.</summary>
    public const float LoudnessWindow = 0.1f;
    /// <summary>Clips fade over their last few milliseconds; the end level is read in the 10 ms before the last 10 ms.</summary>
    public const float EndGuard = 0.01f;
    /// <summary>A third difference above this is a corner in the waveform: an audible click at the game's levels.</summary>
    public const float ClickJolt = 0.003f;

    public static float Db(double v) => v <= 1e-10 ? -200f : (float)(20 * Math.Log10(v));

    public static ClipFigures Measure(string name, float[] x, bool loop = false)
    {
        float peak = 0;
        foreach (var v in x) peak = Math.Max(peak, MathF.Abs(v));
        int n = x.Length;
        float At(int i) => loop ? x[((i % n) + n) % n] : (i < 0 || i >= n ? 0 : x[i]);

        float step = 0, jolt = 0;
        int clicks = 0, lastClick = int.MinValue / 2;
        for (int i = loop ? 0 : 3; i < n; i++)
        {
            step = Math.Max(step, MathF.Abs(At(i) - At(i - 1)));
            // The third difference stays small on a smooth waveform at the music's pitches and jumps at a corner.
            float j = MathF.Abs(At(i) - 3 * At(i - 1) + 3 * At(i - 2) - At(i - 3));
            jolt = Math.Max(jolt, j);
            if (j > ClickJolt)
            {
                if (i - lastClick > Synth.Rate / 1000) clicks++;
                lastClick = i;
            }
        }

        int guard = (int)(EndGuard * Synth.Rate);
        float end = 0;
        for (int i = Math.Max(0, n - 2 * guard); i < n - guard; i++) end = Math.Max(end, MathF.Abs(x[i]));
        float seam = n == 0 ? 0 : loop ? MathF.Abs(x[^1] - x[0]) : Math.Max(MathF.Abs(x[0]), MathF.Abs(x[^1]));

        return new ClipFigures(name, n / (float)Synth.Rate, Db(peak), Loudness(x), Momentary(x), loop ? 0 : Db(end) - Db(peak), Db(seam), step, jolt, clicks, loop);
    }

    /// <summary>A-weighted RMS level of the loudest <see cref="LoudnessWindow"/>, in dB re full scale.</summary>
    public static float Loudness(float[] x)
    {
        var y = AWeighted(x);
        int w = (int)(LoudnessWindow * Synth.Rate);
        // A clip shorter than the window counts as that window with silence after it.
        double sum = 0, best = 0;
        for (int i = 0; i < y.Length; i++)
        {
            sum += y[i] * y[i];
            if (i >= w) sum -= y[i - w] * y[i - w];
            best = Math.Max(best, sum);
        }
        return Db(Math.Sqrt(best / w));
    }

    /// <summary>The window of the momentary K-weighted loudness.</summary>
    public const float MomentaryWindow = 0.4f;

    /// <summary>
    /// The loudest <see cref="MomentaryWindow"/> of a mono signal, K-weighted, in LUFS (a full-scale
    /// 1 kHz sine reads -3.0). A clip shorter than the window counts as that window with silence after it.
    /// </summary>
    public static float Momentary(ReadOnlySpan<float> x)
    {
        var y = KWeighted(x);
        int w = (int)(MomentaryWindow * Synth.Rate);
        double sum = 0, best = 0;
        for (int i = 0; i < y.Length; i++)
        {
            sum += y[i] * y[i];
            if (i >= w) sum -= y[i - w] * y[i - w];
            best = Math.Max(best, sum);
        }
        return Lufs(best / w);
    }

    /// <summary>
    /// The integrated loudness of a programme in LUFS: 400 ms blocks every 100 ms, those under -70
    /// LUFS left out, then those more than 10 LU under the rest. <paramref name="channels"/> is how many
    /// speakers carry the same mono signal (a mono stream on a stereo device is heard on two).
    /// </summary>
    public static float Integrated(ReadOnlySpan<float> x, int channels = 1)
    {
        var y = KWeighted(x);
        int w = (int)(MomentaryWindow * Synth.Rate), hop = w / 4;
        var blocks = new List<double>();
        for (int s = 0; s + w <= y.Length; s += hop)
        {
            double sum = 0;
            for (int i = s; i < s + w; i++) sum += y[i] * y[i];
            blocks.Add(channels * sum / w);
        }
        double Gated(double floor)
        {
            double sum = 0;
            int n = 0;
            foreach (var b in blocks)
                if (Lufs(b) > floor) { sum += b; n++; }
            return n == 0 ? 0 : sum / n;
        }
        double ungated = Gated(-70);
        if (ungated == 0) return -200f;
        return Lufs(Gated(Math.Max(-70, Lufs(ungated) - 10)));
    }

    static float Lufs(double meanSquare) => meanSquare <= 1e-20 ? -200f : (float)(-0.691 + 10 * Math.Log10(meanSquare));

    /// <summary>
    /// The K-weighting of loudness meters: a shelf of +4 dB above about 1.7 kHz (the head's effect on
    /// what is heard) and a high-pass at about 38 Hz, designed for the clip rate.
    /// </summary>
    static double[] KWeighted(ReadOnlySpan<float> x)
    {
        double fs = Synth.Rate;
        double k = Math.Tan(Math.PI * 1681.974450955533 / fs), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad
        {
            b0 = (vh + vb * k / q + k * k) / a0, b1 = 2 * (k * k - vh) / a0, b2 = (vh - vb * k / q + k * k) / a0,
            a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0,
        };
        k = Math.Tan(Math.PI * 38.13547087602444 / fs);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad { b0 = 1, b1 = -2, b2 = 1, a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0 };
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i];
        shelf.Run(y);
        highPass.Run(y);
        return y;
    }

    /// <summary>The A-weighting curve (0 dB at 1 kHz) as three biquads, poles pre-warped for the clip rate.</summary>
    static double[] AWeighted(float[] x)
    {
        double fs = Synth.Rate, k = 2 * fs;
        double W(double f) => k * Math.Tan(Math.PI * f / fs);
        double w1 = W(20.598997), w2 = W(107.65265), w3 = W(737.86223), w4 = W(12194.217);
        var sections = new[]
        {
            Biquad.FromAnalog(k, 1, 0, 0, 1, 2 * w1, w1 * w1),
            Biquad.FromAnalog(k, 1, 0, 0, 1, w2 + w3, w2 * w3),
            Biquad.FromAnalog(k, 0, 0, 1, 1, 2 * w4, w4 * w4),
        };
        double gain = 1;
        foreach (var s in sections) gain *= s.Magnitude(2 * Math.PI * 1000 / fs);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] / gain;
        foreach (var s in sections) s.Run(y);
        return y;
    }

    sealed class Biquad
    {
        public double b0, b1, b2, a1, a2;

        /// <summary>(n2 s² + n1 s + n0) / (d2 s² + d1 s + d0) through the bilinear transform s = k (z - 1) / (z + 1).</summary>
        public static Biquad FromAnalog(double k, double n2, double n1, double n0, double d2, double d1, double d0)
        {
            double kk = k * k;
            double a0 = d2 * kk + d1 * k + d0;
            return new Biquad
            {
                b0 = (n2 * kk + n1 * k + n0) / a0,
                b1 = (2 * n0 - 2 * n2 * kk) / a0,
                b2 = (n2 * kk - n1 * k + n0) / a0,
                a1 = (2 * d0 - 2 * d2 * kk) / a0,
                a2 = (d2 * kk - d1 * k + d0) / a0,
            };
        }

        public double Magnitude(double w)
        {
            var z1 = System.Numerics.Complex.FromPolarCoordinates(1, -w);
            var z2 = z1 * z1;
            return ((b0 + b1 * z1 + b2 * z2) / (1 + a1 * z1 + a2 * z2)).Magnitude;
        }

        public void Run(double[] y)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double x0 = y[i];
                double v = b0 * x0 + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x0; y2 = y1; y1 = v;
                y[i] = v;
            }
        }
    }
}
