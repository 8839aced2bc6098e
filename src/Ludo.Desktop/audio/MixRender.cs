namespace Ludo.Desktop.Audio;

/// <summary>What a stretch of play sounds like as played: its loudness, its peak and how often the limiter works.</summary>
public readonly record struct MixFigures(float seconds, float integratedLufs, float musicLufs, float peakDb, float limitedPercent)
{
    /// <summary>How much louder a mono signal reads on two speakers than on one.</summary>
    public const float Stereo = 3.01f;

    public override string ToString() =>
        $"mix as played: {integratedLufs:0.0} LUFS integrated on two speakers ({integratedLufs - Stereo:0.0} as one) over {seconds:0} s of play "
        + $"(the music alone {musicLufs:0.0}), "
        + $"peak {peakDb:0.0} dBFS, limiter at work {limitedPercent:0.00} % of the time";
}

/// <summary>
/// Play rendered offline through the same mixer the device pulls: the music at its switch's volume
/// and a match's effects over it, turn after turn, at the volumes the game asks for.
/// </summary>
public static class MixRender
{
    public readonly record struct Cue(float at, string clip);

    /// <summary>A match's sounds: a turn every three seconds (shake, roll, the token's steps), now and then a safe square, a capture, a token home, and the fanfare at the end.</summary>
    public static List<Cue> Match(float seconds)
    {
        var cues = new List<Cue> { new(0.3f, nameof(EffectClip.ButtonClicked)) };
        int turn = 0;
        for (float t = 1; t < seconds - 4; t += 3, turn++)
        {
            cues.Add(new(t, nameof(EffectClip.DiceUnRoll)));
            cues.Add(new(t + 0.45f, nameof(EffectClip.DiceRoll)));
            int steps = 1 + turn % 6;
            float end = t + 0.9f + steps * 0.2f;
            for (int k = 0; k < steps; k++) cues.Add(new(t + 0.9f + k * 0.2f, nameof(EffectClip.PieceMove)));
            if (turn % 4 == 1) cues.Add(new(end, nameof(EffectClip.SafePoint)));
            else if (turn % 5 == 2) cues.Add(new(end, nameof(EffectClip.PieceCaptured)));
            else if (turn % 7 == 6) cues.Add(new(end, nameof(EffectClip.PieceAtFinalHome)));
        }
        cues.Add(new(seconds - 2.5f, nameof(EffectClip.GameOver)));
        return cues;
    }

    /// <summary>The mix the device would play for <paramref name="cues"/> over the music, <paramref name="seconds"/> long.</summary>
    public static float[] Render(float seconds, IEnumerable<Cue> cues, bool music = true)
    {
        var mixer = new Mixer(Synth.Rate, Mixer.PlayedMaster);
        var owner = new object();
        if (music) mixer.Play(owner, Synth.Make(Synth.MusicName), 1, MusicFx.OnVolume, loop: true);
        var made = new Dictionary<string, float[]>();
        var x = new float[(int)(seconds * Synth.Rate)];
        const int buffer = 441;
        var queue = cues.OrderBy(c => c.at).ToList();
        int next = 0;
        for (int at = 0; at < x.Length; at += buffer)
        {
            for (; next < queue.Count && queue[next].at * Synth.Rate <= at; next++)
            {
                var name = queue[next].clip;
                if (!made.TryGetValue(name, out var clip)) made[name] = clip = Synth.Make(name);
                mixer.Play(owner, clip, 1, 1, loop: false);
            }
            mixer.Render(x.AsSpan(at, Math.Min(buffer, x.Length - at)));
        }
        return x;
    }

    /// <summary>Two passes of the music with a match over it, measured as heard on two speakers.</summary>
    public static MixFigures MeasureMatch()
    {
        float seconds = 2 * Synth.Make(Synth.MusicName).Length / (float)Synth.Rate;
        var mix = Render(seconds, Match(seconds));
        var musicOnly = Render(seconds, Array.Empty<Cue>());
        float peak = 0;
        int limited = 0;
        foreach (var v in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
            if (MathF.Abs(v) > Mixer.Knee) limited++;
        }
        return new MixFigures(seconds, ClipMeter.Integrated(mix, channels: 2), ClipMeter.Integrated(musicOnly, channels: 2),
            ClipMeter.Db(peak), 100f * limited / mix.Length);
    }
}
