using Ludo.Desktop.Audio;

namespace Ludo.Desktop.Tests;

public class SynthTests
{
    public static IEnumerable<object[]> Effects => Synth.EffectNames.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_audible_and_start_and_end_in_silence(string name)
    {
        var x = Synth.Make(name);
        Assert.InRange(x.Length / (float)Synth.Rate, 0.04f, 2f);
        Assert.All(x, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.InRange(x.Max(MathF.Abs), 0.3f, 0.95f);
        Assert.True(MathF.Abs(x[0]) < 1e-3f && MathF.Abs(x[^1]) < 1e-3f);
        // No click in the first or last millisecond: the fades are smooth.
        int ms = Synth.Rate / 1000;
        Assert.True(x.Take(ms).Max(MathF.Abs) < 0.2f && x.TakeLast(ms).Max(MathF.Abs) < 0.2f);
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
    public void The_music_is_a_seamless_loop_of_whole_bars()
    {
        var x = Synth.Make(Synth.MusicName);
        float bar = 60f / Synth.Bpm * 4;
        Assert.Equal(bar * Synth.Bars, x.Length / (float)Synth.Rate, 2);
        Assert.InRange(x.Max(MathF.Abs), 0.3f, 0.6f);
        // Going round, the step from the last sample to the first is no bigger than steps inside.
        float maxStep = 0;
        for (int i = 1; i < x.Length; i++) maxStep = Math.Max(maxStep, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(MathF.Abs(x[0] - x[^1]) <= maxStep);
        // Never silent for long: it is music, not an effect.
        int window = Synth.Rate / 4;
        for (int s = 0; s + window <= x.Length; s += window)
            Assert.True(x.Skip(s).Take(window).Max(MathF.Abs) > 0.02f);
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
