namespace Content.Media;

/// <summary>
/// The demo sounds of the single-artist editions, synthesised: a chime when a card is found, a soft
/// rise when its video starts, and two background loops (long outside the AR view, short inside it).
/// Deterministic: the same files every run.
/// </summary>
public static class DemoSounds
{
    public const int SampleRate = 44100;

    public const string TargetFoundFile = "target_found.wav";
    public const string VideoStartedFile = "video_started.wav";
    public const string BgmLongFile = "bgm_long.wav";
    public const string BgmShortFile = "bgm_short.wav";

    /// <summary>Writes the four sounds into <paramref name="folder"/>; returns their paths by file name.</summary>
    public static IReadOnlyDictionary<string, string> WriteAll(string folder)
    {
        var sounds = new Dictionary<string, float[]>(StringComparer.Ordinal)
        {
            [TargetFoundFile] = TargetFound(),
            [VideoStartedFile] = VideoStarted(),
            [BgmLongFile] = BgmLong(),
            [BgmShortFile] = BgmShort(),
        };
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, samples) in sounds)
        {
            var path = Path.Combine(folder, name);
            WavWriter.Write(path, samples, SampleRate, 1);
            paths[name] = path;
        }
        return paths;
    }

    /// <summary>A bright rising arpeggio, 0.7 s.</summary>
    public static float[] TargetFound()
    {
        var synth = new Synth(SampleRate, 0.7);
        int[] notes = [76, 79, 84, 88]; // E5 G5 C6 E6
        for (var i = 0; i < notes.Length; i++)
            synth.AddNote(i * 0.07, 0.7 - (i * 0.07), Synth.Note(notes[i]), 0.5f, decay: 6);
        return synth.Normalised(0.7f);
    }

    /// <summary>A short upward sweep under a soft two-note chord, 0.5 s.</summary>
    public static float[] VideoStarted()
    {
        var synth = new Synth(SampleRate, 0.5);
        synth.AddSweep(0, 0.25, 300, 900, 0.4f);
        synth.AddNote(0.12, 0.38, Synth.Note(72), 0.4f, decay: 7);
        synth.AddNote(0.12, 0.38, Synth.Note(79), 0.3f, decay: 7);
        return synth.Normalised(0.6f);
    }

    /// <summary>Eight seconds: four bars of a calm chord progression with an arpeggio, looping seamlessly.</summary>
    public static float[] BgmLong() => Loop(8.0, [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]]);

    /// <summary>Four seconds: two brisker bars, looping seamlessly.</summary>
    public static float[] BgmShort() => Loop(4.0, [[60, 64, 67], [57, 60, 64]]);

    private static float[] Loop(double seconds, int[][] chords)
    {
        var synth = new Synth(SampleRate, seconds);
        var bar = seconds / chords.Length;
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            foreach (var note in chords[c])
                synth.AddNote(start, bar * 1.2, Synth.Note(note), 0.18f, decay: 1.2);
            synth.AddNote(start, bar * 1.2, Synth.Note(chords[c][0] - 12), 0.25f, decay: 1.0);
            for (var step = 0; step < 8; step++)
            {
                var note = chords[c][step % 3] + (step >= 4 ? 12 : 0);
                synth.AddNote(start + (step * bar / 8), bar / 3, Synth.Note(note), 0.12f, decay: 5);
            }
        }
        return synth.Normalised(0.5f);
    }
}
