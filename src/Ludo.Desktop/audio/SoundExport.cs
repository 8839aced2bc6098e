/*
 * Makes each clip in memory, saves it and prints its row before starting the next, so a write that
 * fails partway leaves the earlier files and rows in place.
 */
namespace Ludo.Desktop.Audio;

/// <summary>Writes every effect and the music as WAV files, for someone with speakers, and prints their figures.</summary>
public static class SoundExport
{
    public static int Run(string dir, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(dir);
            output.WriteLine(ClipFigures.Header);
            foreach (var name in Synth.EffectNames.Append(Synth.MusicName))
            {
                var x = Synth.Make(name);
                File.WriteAllBytes(Path.Combine(dir, name + ".wav"), Synth.Wav(x));
                // True just for the music, whose note tails Synth folds back onto its start.
                output.WriteLine(ClipMeter.Measure(name, x, loop: name == Synth.MusicName));
            }
            output.WriteLine(MixRender.MeasureMatch());
            // The extra one is the music, appended to the effects above.
            output.WriteLine($"wrote {Synth.EffectNames.Length + 1} WAV files to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Other exception types pass through to the caller.
            error.WriteLine($"error: cannot write the sounds to {dir}: {e.Message}");
            return 1;
        }
    }
}
