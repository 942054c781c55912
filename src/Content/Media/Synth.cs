namespace Content.Media;

/// <summary>
/// A tiny additive synthesiser for the demo sounds: soft sine notes with a bell-like envelope mixed
/// into a mono buffer. Everything is computed from the arguments, so the same call gives the same bytes.
/// </summary>
public sealed class Synth(int sampleRate, double seconds)
{
    private readonly float[] _mix = new float[(int)Math.Round(sampleRate * seconds)];

    public int SampleRate => sampleRate;

    public float[] Samples => _mix;

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Adds a note at <paramref name="start"/> seconds: a sine with two soft overtones, a short attack and
    /// an exponential decay. A note running past the end wraps to the start, so loops join seamlessly.
    /// </summary>
    public void AddNote(double start, double length, double frequency, float volume, double decay = 4.0)
    {
        var first = (int)Math.Round(start * sampleRate);
        var count = (int)Math.Round(length * sampleRate);
        var attack = Math.Max(1, (int)(0.008 * sampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)sampleRate;
            var envelope = Math.Min(1.0, i / (double)attack) * Math.Exp(-decay * t) * Math.Min(1.0, (count - i) / (double)attack);
            var phase = 2 * Math.PI * frequency * t;
            var value = Math.Sin(phase) + (0.3 * Math.Sin(2 * phase)) + (0.1 * Math.Sin(3 * phase));
            _mix[(first + i) % _mix.Length] += (float)(volume * envelope * value / 1.4);
        }
    }

    /// <summary>Adds a tone whose pitch slides from one frequency to another.</summary>
    public void AddSweep(double start, double length, double from, double to, float volume)
    {
        var first = (int)Math.Round(start * sampleRate);
        var count = (int)Math.Round(length * sampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < _mix.Length; i++)
        {
            var progress = i / (double)count;
            phase += 2 * Math.PI * (from + ((to - from) * progress)) / sampleRate;
            var envelope = Math.Sin(Math.PI * progress);
            _mix[first + i] += (float)(volume * envelope * Math.Sin(phase));
        }
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalised(float peak = 0.8f)
    {
        var max = 0f;
        foreach (var sample in _mix)
            max = Math.Max(max, Math.Abs(sample));
        if (max > 0)
        {
            for (var i = 0; i < _mix.Length; i++)
                _mix[i] *= peak / max;
        }
        return _mix;
    }
}
