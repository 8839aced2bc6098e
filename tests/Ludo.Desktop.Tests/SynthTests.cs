using Ludo.Desktop.Audio;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Every clip rendered through the synthesiser and measured the way a listener would judge it: no
/// clipping, no click at either end or inside the loop, no sound cut off while still ringing, and
/// effects balanced by how loud they are heard.
/// </summary>
public class SynthTests
{
    public static IEnumerable<object[]> Effects => Synth.EffectNames.Select(n => new object[] { n });

    static readonly Dictionary<string, ClipFigures> figures = Synth.EffectNames
        .ToDictionary(n => n, n => ClipMeter.Measure(n, Synth.Make(n)));

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_starts_and_ends_on_zero_and_has_rung_out_before_its_final_fade(string name)
    {
        var x = Synth.Make(name);
        Assert.InRange(x.Length / (float)Synth.Rate, 0.04f, 2f);
        Assert.All(x, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 1f));
        Assert.Equal(0f, x[0]);
        Assert.Equal(0f, x[^1]);
        var f = figures[name];
        // A ringing effect dies away to 60 dB down; a tick is too short for its last fade to be heard.
        float rungOut = Synth.IsTick(name) ? -40 : -60;
        Assert.True(f.endDb <= rungOut, $"{name} is still at {f.endDb:0.0} dB below its peak when its final fade cuts it");
    }

    [Theory]
    [InlineData("A-weighted 100 ms")]
    [InlineData("K-weighted 400 ms")]
    public void Effects_are_balanced_by_loudness_with_the_ticks_kept_quieter(string meter)
    {
        float Of(ClipFigures f) => meter.StartsWith('A') ? f.loudnessDb : f.momentaryLufs;
        var main = figures.Values.Where(f => !Synth.IsTick(f.name)).Select(Of).Order().ToArray();
        float median = main[main.Length / 2];
        // Within 6 dB of each other, not only of the median: the quietest is not lost beside the loudest.
        Assert.True(main[^1] - main[0] <= 6, $"the effects spread {main[^1] - main[0]:0.0} dB on the {meter} meter");
        foreach (var f in figures.Values)
        {
            if (Synth.IsTick(f.name))
                Assert.InRange(Of(f), median - 15, median - 3);
            else
                Assert.True(MathF.Abs(Of(f) - median) <= 6, $"{f.name} is heard at {Of(f):0.0} dB, the median effect at {median:0.0} dB");
        }
        // The win is not quieter than the chime heard at every safe square, nor than the cue for a loss.
        Assert.True(Of(figures["GameOver"]) > Of(figures["SafePoint"]));
        Assert.True(Of(figures["GameOver"]) > Of(figures["GameOverGentle"]));
    }

    [Fact]
    public void A_step_is_heard_above_the_music_and_out_of_its_band()
    {
        // Above 1 kHz, where the tune has little, the step stands well out; and on the ear's meter it
        // is louder than the tune's loudest moment at the music switch's volume.
        var step = Synth.Make("PieceMove");
        var music = Synth.Make(Synth.MusicName).Select(v => v * MusicFx.OnVolume).ToArray();
        float Above1k(float[] x) => ClipMeter.Loudness(HighPass(x, 1000));
        Assert.True(Above1k(step) - Above1k(music) >= 6, $"above 1 kHz the step is {Above1k(step):0.0} dB, the music {Above1k(music):0.0} dB");
        Assert.True(ClipMeter.Loudness(step) >= ClipMeter.Loudness(music) + 2);
        double all = step.Sum(v => (double)v * v), high = HighPass(step, 1000).Sum(v => (double)v * v);
        Assert.True(high > 0.6 * all, $"only {high / all:P0} of the step is above 1 kHz");
    }

    /// <summary>Two cascaded second-order high-passes (24 dB an octave) at <paramref name="hz"/>.</summary>
    static float[] HighPass(float[] x, float hz)
    {
        double w = 2 * Math.PI * hz / Synth.Rate, alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5)), c = Math.Cos(w), a0 = 1 + alpha;
        double b0 = (1 + c) / 2 / a0, b1 = -(1 + c) / a0, a1 = -2 * c / a0, a2 = (1 - alpha) / a0;
        var y = x.Select(v => (double)v).ToArray();
        for (int pass = 0; pass < 2; pass++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = b0 * y[i] + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = y[i]; y2 = y1; y1 = v;
                y[i] = v;
            }
        }
        return y.Select(v => (float)v).ToArray();
    }

    [Fact]
    public void Two_effects_over_the_music_stay_under_full_scale()
    {
        var peaks = figures.Values.Select(f => MathF.Pow(10, f.peakDb / 20)).OrderDescending().ToArray();
        float music = Synth.Make(Synth.MusicName).Max(MathF.Abs) * MusicFx.OnVolume;
        Assert.True(peaks[0] + peaks[1] + music < 1f, $"{peaks[0]:0.00} + {peaks[1]:0.00} + {music:0.00}");
    }

    [Fact]
    public void The_effects_sound_different_from_each_other()
    {
        var clips = Synth.EffectNames.Select(Synth.Make).ToArray();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.True(Similarity(clips[i], clips[j]) < 0.9, $"{Synth.EffectNames[i]} and {Synth.EffectNames[j]} are alike");
    }

    static double Similarity(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        // Lengths count too: a clip twice as long is a different sound.
        double len = Math.Min(a.Length, b.Length) / (double)Math.Max(a.Length, b.Length);
        return Math.Abs(ab) / Math.Sqrt(aa * bb + 1e-12) * len;
    }

    [Fact]
    public void The_capture_opens_with_a_hit()
    {
        // Most of the capture's first 20 ms is energy below 250 Hz: the thump, before the whoop.
        var x = Synth.Make("PieceCaptured");
        int n = Synth.Rate / 50;
        double all = 0, low = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            lp += (x[i] - lp) * (1 - Math.Exp(-2 * Math.PI * 250 / Synth.Rate));
            all += x[i] * x[i];
            low += lp * lp;
        }
        Assert.True(x.Take(n).Max(MathF.Abs) > 0.5f * x.Max(MathF.Abs), "the capture starts quietly");
        Assert.True(low > 0.3 * all, "the start of the capture has no low hit");
    }

    [Fact]
    public void The_music_loops_seamlessly_over_whole_bars_without_a_click()
    {
        var x = Synth.Make(Synth.MusicName);
        float bar = 60f / Synth.Bpm * 4;
        Assert.Equal(bar * Synth.Bars, x.Length / (float)Synth.Rate, 2);
        var f = ClipMeter.Measure(Synth.MusicName, x, loop: true);
        Assert.True(f.peakDb < -6, $"peak {f.peakDb:0.0} dBFS");
        Assert.True(f.seamDb < -55, $"the seam jumps by {f.seamDb:0.0} dBFS");
        Assert.True(f.maxStep < 0.05f, $"a step of {f.maxStep:0.000}");
        Assert.True(f.clicks == 0, $"{f.clicks} clicks, the worst a third difference of {f.maxJolt:0.0000}");
        // Never silent for long: it is music, not an effect.
        int window = Synth.Rate / 4;
        for (int s = 0; s + window <= x.Length; s += window)
            Assert.True(x.Skip(s).Take(window).Max(MathF.Abs) > 0.02f);
    }

    [Fact]
    public void The_meter_hears_a_cut_note_and_a_jump_at_the_seam()
    {
        // A tone stopped dead mid-swing: a corner the click count sees, and a level still high at the end.
        var cut = new float[Synth.Rate / 2];
        for (int i = 0; i < cut.Length; i++) cut[i] = 0.3f * MathF.Sin(2 * MathF.PI * 220 * i / Synth.Rate) * (i < cut.Length * 3 / 4 ? 1 : 0);
        var f = ClipMeter.Measure("cut", cut, loop: true);
        Assert.True(f.clicks >= 1 && f.maxJolt > ClipMeter.ClickJolt);
        var ring = (float[])cut.Clone();
        for (int i = cut.Length * 3 / 4; i < cut.Length; i++) ring[i] = 0.3f * MathF.Sin(2 * MathF.PI * 220 * i / Synth.Rate);
        Assert.True(ClipMeter.Measure("ring", ring).endDb > -3);
        Assert.True(ClipMeter.Measure("ring", ring, loop: true).seamDb > -55);
    }

    [Theory]
    [InlineData(1000, -3.0, 0.1)] // a full-scale sine's RMS, unweighted at 1 kHz
    [InlineData(100, -3.0 - 19.1, 0.5)]
    [InlineData(10000, -3.0 - 2.5, 1.0)] // the tolerance of a good sound level meter up there
    public void Loudness_follows_the_ear_s_weighting(float hz, double db, double tolerance)
    {
        var sine = new float[Synth.Rate];
        for (int i = 0; i < sine.Length; i++) sine[i] = MathF.Sin(2 * MathF.PI * hz * i / Synth.Rate);
        Assert.Equal(db, ClipMeter.Loudness(sine), tolerance);
    }

    [Theory]
    [InlineData(1000, 1.0, -3.01, 0.05)] // the loudness meters' reference: a full-scale 1 kHz sine
    [InlineData(1000, 0.1, -23.01, 0.05)]
    [InlineData(20, 1.0, -3.01 - 13.0, 1.5)] // the low cut: the ear hears little down there
    [InlineData(8000, 1.0, -3.01 + 3.3, 0.5)] // the shelf: what the head brings up
    public void Momentary_loudness_follows_the_meters_weighting(float hz, float amp, double lufs, double tolerance)
    {
        var sine = new float[Synth.Rate];
        for (int i = 0; i < sine.Length; i++) sine[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / Synth.Rate);
        Assert.Equal(lufs, ClipMeter.Momentary(sine), tolerance);
        Assert.Equal(lufs, ClipMeter.Integrated(sine), tolerance);
        // The same signal on two speakers reads 3 dB louder.
        Assert.Equal(lufs + 3.01, ClipMeter.Integrated(sine, channels: 2), tolerance);
    }

    [Fact]
    public void Integrated_loudness_leaves_out_silence_and_the_quiet_stretches_under_the_rest()
    {
        float[] Tone(float seconds, float amp) => Enumerable.Range(0, (int)(seconds * Synth.Rate))
            .Select(i => amp * MathF.Sin(2 * MathF.PI * 1000 * i / Synth.Rate)).ToArray();
        var loud = Tone(5, 0.1f);
        // 20 dB under it: under the relative gate, so it does not pull the reading down.
        var programme = loud.Concat(Tone(5, 0.01f)).Concat(new float[5 * Synth.Rate]).ToArray();
        Assert.Equal(-23.0, ClipMeter.Integrated(programme), 0.2);
        // 6 dB under it counts: the reading falls between the two.
        Assert.InRange(ClipMeter.Integrated(loud.Concat(Tone(5, 0.05f)).ToArray()), -26.5, -24.5);
        Assert.Equal(-200f, ClipMeter.Integrated(new float[Synth.Rate]));
        // A clip shorter than the momentary window reads as that window with silence after it.
        Assert.Equal(-23.0 - 10 * Math.Log10(4), ClipMeter.Momentary(Tone(0.1f, 0.1f)), 0.3);
    }

    [Fact]
    public void Every_sound_can_be_written_out_to_listen_to_with_its_figures()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ludo-sounds-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, SoundExport.Run(dir, output, TextWriter.Null));
            foreach (var name in Synth.EffectNames.Append(Synth.MusicName))
            {
                var wav = File.ReadAllBytes(Path.Combine(dir, name + ".wav"));
                Assert.Equal(Synth.Make(name).Length * 2, BitConverter.ToInt32(wav, 40));
                Assert.Contains(output.ToString().Split('\n'), l => l.StartsWith(name + " ", StringComparison.Ordinal));
            }
            Assert.Contains("LUFS integrated", output.ToString());
            // A file where the folder should be: said, not thrown.
            var blocked = Path.Combine(dir, "PieceMove.wav", "inner");
            var error = new StringWriter();
            Assert.Equal(1, SoundExport.Run(blocked, TextWriter.Null, error));
            Assert.StartsWith("error: cannot write the sounds", error.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Wav_bytes_hold_the_samples_as_16_bit_mono()
    {
        var wav = Synth.Wav(new[] { 0f, 0.5f, -1f, 1f });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(Synth.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 },
            Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + i * 2)));
    }
}
