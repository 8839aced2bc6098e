/*
 * Checks the mixer sample by sample without a sound device: tests play generated sines, render
 * them into arrays and compare the result with computed levels. Rendering is what moves the
 * mixer's time forward, so successive renders of one mixer continue the same signal and can be
 * joined to look for clicks at the seam. Other tests measure a whole match's loudness, drive the
 * game's AudioFX through MixerAudio on a headless host, and check the clip bank.
 */
using Ludo.Desktop.Audio;
using Ludo.Host;

namespace Ludo.Desktop.Tests;

/// <summary>The mix the device plays: sounds overlap, levels never jump, the music fades and loops round.</summary>
public class MixerTests
{
    /// <summary>
    /// Both lengths are in samples, cut to whole numbers; checks for silence after them therefore
    /// allow one extra sample.
    /// </summary>
    static readonly int Fade = (int)(Mixer.FadeSeconds * Synth.Rate), Ramp = (int)(Mixer.RampSeconds * Synth.Rate);

    /// <summary>
    /// Starts at zero phase, so the first sample is 0. The length is cut to whole samples.
    /// </summary>
    static float[] Sine(float seconds, float hz = 440, float amp = 0.3f)
    {
        var x = new float[(int)(seconds * Synth.Rate)];
        for (int i = 0; i < x.Length; i++) x[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / Synth.Rate);
        return x;
    }

    static float[] Render(Mixer m, int samples)
    {
        // The last block is shorter when the length is no multiple of 441: 1000 samples are asked
        // for as 441, 441 and 118.
        var x = new float[samples];
        // The device asks in small buffers; so do we, to cross buffer edges.
        for (int at = 0; at < samples; at += 441) m.Render(x.AsSpan(at, Math.Min(441, samples - at)));
        return x;
    }

    [Fact]
    public void One_shots_overlap_at_their_volumes_and_end_with_their_clips()
    {
        var m = new Mixer(Synth.Rate);
        var a = Sine(0.1f);
        var b = Sine(0.05f, 660);
        var owner = new object();
        m.Play(owner, a, 0.5f, 1, loop: false);
        m.Play(owner, b, 1, 0.8f, loop: false);
        // Ten samples beyond the longer clip let both voices run out before Sounding is checked.
        // The highest possible sum, 0.5 × 0.3 + 0.8 × 0.3 = 0.39, is low enough for the limiter to
        // leave it unchanged.
        var x = Render(m, a.Length + 10);
        for (int i = 0; i < a.Length; i++)
            Assert.Equal(0.5f * a[i] + (i < b.Length ? 0.8f * b[i] : 0), x[i], 5);
        Assert.Equal(0, m.Sounding);
        Assert.False(m.IsPlaying(owner));
    }

    [Fact]
    public void With_every_voice_busy_the_oldest_one_shot_gives_way_and_a_loop_never_does()
    {
        var m = new Mixer(Synth.Rate);
        var music = new object();
        // The loop starts first and so is the oldest voice: if age alone decided, it would be the
        // first to go.
        m.Play(music, Sine(1), 1, 1, loop: true);
        var owners = Enumerable.Range(0, Mixer.MaxVoices + 3).Select(_ => new object()).ToArray();
        // Nothing is rendered here, so no voice can finish by itself; a missing owner was
        // displaced by a later sound.
        foreach (var o in owners) m.Play(o, Sine(1), 0.01f, 1, loop: false);
        Assert.Equal(Mixer.MaxVoices, m.Sounding);
        Assert.True(m.IsPlaying(music));
        Assert.True(m.IsPlaying(owners[^1]));
        Assert.False(m.IsPlaying(owners[0]));
    }

    [Fact]
    public void The_music_fades_in_loops_round_exactly_and_fades_out_to_silence()
    {
        var m = new Mixer(Synth.Rate);
        var clip = Sine(0.25f, 440); // whole periods, so the clip itself loops smoothly
        var music = new object();
        m.Play(music, clip, 1, 0.8f, loop: true);
        // Two rounds and 100 samples cross the loop point twice, so a sample lost or repeated
        // there would shift the rest against the expected clip.
        var x = Render(m, clip.Length * 2 + 100);
        // The bound below indexes the clip directly, so the fade must not be longer than the
        // clip's 0.25 seconds.
        Assert.Equal(0f, x[0]);
        // Rising over the fade, then the clip at its volume, round and round.
        for (int i = 0; i < Fade; i++) Assert.True(MathF.Abs(x[i]) <= 0.8f * MathF.Abs(clip[i]) * (i + 1) / Fade + 1e-4f);
        for (int i = Fade; i < x.Length; i++) Assert.Equal(0.8f * clip[i % clip.Length], x[i], 5);

        m.Stop(music);
        // A stopped owner stops counting as playing at once, although its voice is still heard
        // fading; Sounding reaches 0 only after the tail is rendered.
        Assert.False(m.IsPlaying(music));
        var tail = Render(m, Fade * 2);
        Assert.True(tail.Take(Fade / 2).Max(MathF.Abs) > 0.1f, "the music stopped dead instead of fading");
        Assert.All(tail.Skip(Fade + 1), v => Assert.Equal(0f, v));
        Assert.Equal(0, m.Sounding);
        // Measuring both renders as one signal also catches a jump at the moment of stopping.
        Assert.True(ClipMeter.Measure("stop", x.Concat(tail).ToArray()).clicks == 0);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.9f, -0.9f)]
    [InlineData(1.2f, float.NaN)]
    [InlineData(-40f, float.NaN)]
    public void The_limiter_leaves_the_mix_alone_below_its_knee_and_keeps_it_under_full_scale(float x, float expected)
    {
        // NaN in the data means that no exact value is expected: the result must keep its sign and
        // lie between the knee and full scale, as for 1.2 and -40.
        float y = Mixer.Limit(x);
        if (!float.IsNaN(expected)) Assert.Equal(expected, y);
        else Assert.True(MathF.Abs(y) < 1 && MathF.Abs(y) > Mixer.Knee && MathF.Sign(y) == MathF.Sign(x));
    }

    [Fact]
    public void Quitting_fades_the_whole_mix_out_in_about_50_ms_and_nothing_sounds_after()
    {
        var m = new Mixer(Synth.Rate, master: 1.5f);
        var music = new object();
        m.Play(music, Sine(1, 440, 0.4f), 1, 1, loop: true);
        var before = Render(m, Fade * 2);
        // The master reaches the mix: the sine at 1.5 times its level once faded in.
        Assert.Equal(0.6f, before.Skip(Fade).Max(MathF.Abs), 2);
        m.FadeOut();
        // FadeOut only begins the fade; FadedOut turns true once enough samples have been
        // rendered.
        Assert.False(m.FadedOut);
        int fade = (int)(Mixer.QuitFadeSeconds * Synth.Rate);
        var after = Render(m, fade * 2);
        // The level before was 0.4 × 1.5 = 0.6, so the first quarter of the fade must still reach
        // over half of it.
        Assert.True(after.Take(fade / 4).Max(MathF.Abs) > 0.3f, "the mix stopped dead");
        Assert.All(after.Skip(fade + 1), v => Assert.Equal(0f, v));
        Assert.True(m.FadedOut);
        Assert.Equal(0, ClipMeter.Measure("quit", before.Concat(after).ToArray()).clicks);
        // A sound asked for while quitting is not heard.
        m.Play(new object(), Sine(0.1f), 1, 1, loop: false);
        Assert.All(Render(m, 441), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_match_over_the_music_plays_near_a_desktop_game_s_loudness_with_its_peaks_held()
    {
        var f = MixRender.MeasureMatch();
        // On two speakers and as one signal alike, within what desktop games sit at.
        Assert.InRange(f.integratedLufs, -23, -18);
        Assert.InRange(f.integratedLufs - MixFigures.Stereo, -23, -18);
        // The peak limit alone could be met by constant limiting; the next check makes sure the
        // limiter is seldom at work.
        Assert.True(f.peakDb < -1, $"peak {f.peakDb:0.0} dBFS");
        Assert.True(f.limitedPercent < 0.5f, $"the limiter works {f.limitedPercent:0.00} % of the time");
        // The effects are heard over the music, not lost in it.
        Assert.True(f.integratedLufs > f.musicLufs + 1);
    }

    /// <summary>The game's effects switch on a host whose sound goes through the mixer.</summary>
    static (HeadlessHost host, AudioFX fx, MixerAudio audio) Effects()
    {
        var host = new HeadlessHost();
        var audio = new MixerAudio(new ClipBank(AudioFX.ClipNames));
        // The mixer's audio is put on the host before any sound component exists, and the first
        // Step runs after the build scope has closed.
        host.Audio = audio;
        AudioFX fx;
        using (host.Build())
        {
            var go = new GameObject(host, "Fx");
            var source = go.AddComponent<AudioSource>();
            fx = go.AddComponent<AudioFX>();
            // These clips are given only a name; the bank above is built from the same list of
            // names.
            fx.audioFxClips = AudioFX.ClipNames.Select(n => new AudioClip(n)).ToList();
            fx.oneShotAudioSource = new() { source };
        }
        host.Step();
        return (host, fx, audio);
    }

    [Fact]
    public void Switching_effects_off_silences_an_effect_already_playing_without_a_click()
    {
        var (_, fx, audio) = Effects();
        fx.GameOver();
        var before = Render(audio.Mixer, Synth.Rate / 5);
        Assert.True(before.Max(MathF.Abs) > 0.05f);
        // True means off here: the call silences the effects, and false below brings them back.
        fx.soundonoff(true);
        var after = Render(audio.Mixer, Synth.Rate / 5);
        Assert.True(after[0] != 0, "the effect stopped dead");
        Assert.All(after.Skip(Ramp + 1), v => Assert.Equal(0f, v));
        // The level runs down smoothly: no sample jumps further than the effect's own steepest step.
        float own = ClipMeter.Measure("GameOver", Synth.Make("GameOver")).maxStep * audio.Mixer.Master;
        var joined = before.Concat(after).ToArray();
        for (int i = 1; i < joined.Length; i++) Assert.True(MathF.Abs(joined[i] - joined[i - 1]) <= own + 1e-4f, $"a step at {i}");

        // Switched on again, the next effect is heard.
        fx.soundonoff(false);
        fx.SpinReward();
        Assert.True(Render(audio.Mixer, Synth.Rate / 5).Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public async Task The_bank_makes_every_clip_in_the_background_once()
    {
        var bank = ClipBank.Everything();
        // Clips are made in the background, so the test waits for them; running past a minute
        // throws and fails it.
        await bank.WhenAll().WaitAsync(TimeSpan.FromMinutes(1));
        foreach (var name in Synth.EffectNames.Append(Synth.MusicName))
        {
            Assert.True(bank.IsReady(name), name);
            // Getting the same instance twice shows that the bank keeps a clip instead of making
            // it again.
            Assert.Same(bank.Get(name), bank.Get(name));
        }
    }
}
