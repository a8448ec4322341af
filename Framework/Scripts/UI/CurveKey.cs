namespace Quorvel;

/// <summary>One key of an <see cref="AnimationCurve"/>: a time, its value and the slopes arriving and leaving.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
