namespace Quorvel.Tessaline.Sounds.Synthesis;

/// <summary>A mono buffer that notes are added into; a looping track wraps what sounds past its end onto its start.</summary>
internal sealed class Track
{
    private readonly double[] samples;

    /// <summary>A silent track of the given length.</summary>
    public Track(int sampleRate, double seconds, bool loops = false)
    {
        SampleRate = sampleRate;
        Loops = loops;
        samples = new double[(int)System.Math.Round(seconds * sampleRate)];
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Whether sound past the end continues at the start, so the end flows into the start.</summary>
    public bool Loops { get; }

    /// <summary>The samples, nominally in -1..1.</summary>
    public double[] Samples => samples;

    /// <summary>The length in seconds.</summary>
    public double Seconds => samples.Length / (double)SampleRate;

    /// <summary>Adds a value at a sample index; past the end it wraps when the track loops and is dropped otherwise.</summary>
    public void Add(long index, double value)
    {
        if (Loops)
        {
            index %= samples.Length;
        }
        else if (index >= samples.Length)
        {
            return;
        }

        if (index >= 0)
        {
            samples[index] += value;
        }
    }

    /// <summary>Plays a note of a timbre: frequency in Hz, start and length in seconds, level 0..1.</summary>
    /// <remarks>The note ends in a raised-cosine fade to exactly zero at its length, so nothing is cut.</remarks>
    public void Note(Timbre timbre, double frequency, double start, double length, double level, double endFade = 0.05)
    {
        var nyquist = SampleRate / 2.0;
        var first = (long)System.Math.Round(start * SampleRate);
        var count = (int)System.Math.Round(length * SampleRate);
        var pitchDecay = System.Math.Pow(440.0 / frequency, timbre.PitchDecay);
        var detunes = timbre.Detune == 0 ? [0.0] : new[] { -timbre.Detune, 0.0, timbre.Detune };
        var copyLevel = level / detunes.Length;
        var fade = System.Math.Min(endFade, length / 2);
        foreach (var partial in timbre.Partials)
        {
            var decay = timbre.Decay * partial.DecayScale * pitchDecay;
            for (var d = 0; d < detunes.Length; d++)
            {
                var f = frequency * partial.Ratio * System.Math.Pow(2, detunes[d] / 1200.0);
                if (f >= nyquist * 0.9)
                {
                    continue;
                }

                // Detuned copies start at spread phases so they do not add up to a spike at the attack.
                var phase = d * 2.0 * System.Math.PI / detunes.Length;
                var step = 2.0 * System.Math.PI * f / SampleRate;
                for (var i = 0; i < count; i++)
                {
                    var t = i / (double)SampleRate;
                    var envelope = Envelope.Attack(t, timbre.Attack) * System.Math.Exp(-t / decay) * Envelope.EndFade(t, length, fade);
                    Add(first + i, copyLevel * partial.Level * envelope * System.Math.Sin(phase + (step * i)));
                }
            }
        }
    }

    /// <summary>A sine whose pitch glides from one frequency to another over the glide time (exponentially), with a decaying envelope.</summary>
    public void Glide(double from, double to, double glide, double start, double length, double attack, double decay, double level)
    {
        var first = (long)System.Math.Round(start * SampleRate);
        var count = (int)System.Math.Round(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var f = from * System.Math.Pow(to / from, System.Math.Min(t / glide, 1.0));
            var envelope = Envelope.Attack(t, attack) * System.Math.Exp(-t / decay) * Envelope.EndFade(t, length, System.Math.Min(0.03, length / 2));
            Add(first + i, level * envelope * System.Math.Sin(phase));
            phase += 2.0 * System.Math.PI * f / SampleRate;
        }
    }

    /// <summary>Multiplies every sample by a gain.</summary>
    public void Scale(double gain)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }
}
