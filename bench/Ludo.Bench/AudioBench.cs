using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop.Audio;
using Ludo.Host;

namespace Ludo.Bench;

/// <summary>
/// What sound costs: synthesising each clip (now on worker threads at start-up), the whole bank made
/// in parallel, the game thread's share of playing an effect, and the device thread's share of
/// mixing the music with effects over it. Median of several runs.
/// </summary>
public static class AudioBench
{
    /// <summary>Arguments: [runs].</summary>
    public static int Run(string[] args, TextWriter output)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 5;
        var inv = CultureInfo.InvariantCulture;
        foreach (var name in Synth.EffectNames.Append(Synth.MusicName))
        {
            Synth.Make(name); // the JIT's share
            output.WriteLine(string.Format(inv, "audio: make {0,-22} {1,8:F2} ms", name, Median(runs, () => Synth.Make(name))));
        }
        output.WriteLine(string.Format(inv, "audio: whole bank, parallel      {0,8:F2} ms", Median(runs, () => ClipBank.Everything().WhenAll().Wait())));

        var host = new HeadlessHost();
        var bank = ClipBank.Everything();
        bank.WhenAll().Wait();
        var audio = new MixerAudio(bank);
        host.Audio = audio;
        AudioSource fx, music;
        using (host.Build())
        {
            var go = new GameObject(host, "Sound");
            fx = go.AddComponent<AudioSource>();
            music = new GameObject("Music", go.transform).AddComponent<AudioSource>();
            music.clip = new AudioClip(Synth.MusicName);
            music.loop = true;
        }
        music.Play();
        var clip = new AudioClip("GameOver");
        output.WriteLine(string.Format(inv, "audio: play one effect (game)    {0,8:F2} us", 1000 * Median(runs, () => { for (int i = 0; i < 1000; i++) fx.PlayOneShot(clip); }) / 1000));

        fx.Stop();
        audio.Render(new float[Synth.Rate]);
        // Ten seconds of the device's 10 ms buffers, with the music and a few effects sounding.
        var buffer = new float[441];
        double ms = Median(runs, () =>
        {
            for (int b = 0; b < 1000; b++)
            {
                if (b % 50 == 0) fx.PlayOneShot(clip);
                audio.Render(buffer);
            }
        });
        output.WriteLine(string.Format(inv, "audio: mix 10 s (device thread)  {0,8:F2} ms  ({1:F3} % of one core)", ms, ms / 10_000 * 100));
        return 0;
    }

    static double Median(int runs, Action work)
    {
        var times = new List<double>();
        for (int k = 0; k < runs; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            work();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
