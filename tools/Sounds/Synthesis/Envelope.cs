namespace Quorvel.Tessaline.Sounds.Synthesis;

/// <summary>Smooth envelope shapes that start and end at exactly zero, so no note clicks.</summary>
internal static class Envelope
{
    /// <summary>A raised-cosine rise from 0 to 1 over the attack time.</summary>
    public static double Attack(double t, double attack) =>
        t >= attack ? 1.0 : 0.5 - (0.5 * System.Math.Cos(System.Math.PI * t / attack));

    /// <summary>1 until the fade starts, then a raised-cosine fall that reaches 0 at the note's length.</summary>
    public static double EndFade(double t, double length, double fade)
    {
        var from = length - fade;
        if (t <= from)
        {
            return 1.0;
        }

        return t >= length ? 0.0 : 0.5 + (0.5 * System.Math.Cos(System.Math.PI * (t - from) / fade));
    }
}
