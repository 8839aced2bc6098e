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
        Assert.True(f.endDb <= -40, $"{name} is still at {f.endDb:0.0} dB below its peak when its final fade cuts it");
    }

    [Fact]
    public void Effects_are_balanced_by_loudness_with_the_ticks_kept_quieter()
    {
        var main = figures.Values.Where(f => !Synth.IsTick(f.name)).Select(f => f.loudnessDb).Order().ToArray();
        float median = main[main.Length / 2];
        foreach (var f in figures.Values)
        {
            if (Synth.IsTick(f.name))
                Assert.InRange(f.loudnessDb, median - 15, median - 3);
            else
                Assert.True(MathF.Abs(f.loudnessDb - median) <= 6, $"{f.name} is heard at {f.loudnessDb:0.0} dB, the median effect at {median:0.0} dB");
        }
        // The win is not quieter than the chime heard at every safe square.
        Assert.True(figures["GameOver"].loudnessDb > figures["SafePoint"].loudnessDb);
    }

    [Fact]
    public void Two_effects_over_the_music_stay_under_full_scale()
    {
        var peaks = figures.Values.Select(f => MathF.Pow(10, f.peakDb / 20)).OrderDescending().ToArray();
        float music = Synth.Make(Synth.MusicName).Max(MathF.Abs) * MusicFx.OnVolume;
        Assert.True(peaks[0] + peaks[1] + music < 1f, $"{peaks[0]:0.00} + {peaks[1]:0.00} + {music:0.00}");
    }

    [Fact]
    public void The_eleven_effects_sound_different_from_each_other()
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
