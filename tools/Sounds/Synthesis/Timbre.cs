namespace Quorvel.Tessaline.Sounds.Synthesis;

/// <summary>An additive instrument: partials that start together, a raised-cosine attack and an exponential decay.</summary>
/// <remarks>
/// <see cref="Decay"/> is the fundamental's time constant at 440 Hz; higher notes fade faster by
/// <see cref="PitchDecay"/> (the exponent of 440 / frequency). <see cref="Detune"/> cents spread three copies of
/// every partial for a chorused pad; zero plays one copy.
/// </remarks>
internal sealed record Timbre(Partial[] Partials, double Attack, double Decay, double PitchDecay = 0.3, double Detune = 0.0)
{
    /// <summary>A struck wooden bar: a strong fundamental, the bar's fourth and tenth modes fading fast, and a faint knock.</summary>
    public static Timbre Marimba { get; } = new(
        [new(1.0, 1.0), new(4.0, 0.22, 0.2), new(9.8, 0.05, 0.07), new(6.3, 0.04, 0.03)],
        Attack: 0.003,
        Decay: 0.45);

    /// <summary>A small soft bell, like a glockenspiel heard from a distance: bar modes over a gentle octave.</summary>
    public static Timbre Bell { get; } = new(
        [new(1.0, 1.0), new(2.0, 0.18, 0.7), new(2.76, 0.16, 0.45), new(5.4, 0.05, 0.2)],
        Attack: 0.004,
        Decay: 1.1,
        PitchDecay: 0.2);

    /// <summary>A soft pluck, like a harp string: harmonics falling off in level and fading faster the higher they are.</summary>
    public static Timbre Pluck { get; } = new(
        [new(1, 1.0), new(2, 0.36, 0.6), new(3, 0.17, 0.42), new(4, 0.09, 0.33), new(5, 0.05, 0.27), new(6, 0.03, 0.23)],
        Attack: 0.004,
        Decay: 0.5);

    /// <summary>A warm pad: few, quiet harmonics, chorused, swelling slowly and hardly fading.</summary>
    public static Timbre Pad { get; } = new(
        [new(1, 1.0), new(2, 0.3), new(3, 0.12), new(4, 0.05), new(5, 0.02)],
        Attack: 1.2,
        Decay: 30.0,
        PitchDecay: 0.0,
        Detune: 6.0);

    /// <summary>A round bass: fundamental and a little octave, fading over seconds.</summary>
    public static Timbre Bass { get; } = new(
        [new(1, 1.0), new(2, 0.25, 0.6), new(3, 0.06, 0.4)],
        Attack: 0.03,
        Decay: 2.5,
        PitchDecay: 0.0);
}
