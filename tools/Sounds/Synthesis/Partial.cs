namespace Quorvel.Tessaline.Sounds.Synthesis;

/// <summary>One sine component of a timbre: its frequency ratio to the note, its level and how fast it fades relative to the note.</summary>
internal readonly record struct Partial(double Ratio, double Level, double DecayScale = 1.0);
