namespace Quorvel;

/// <summary>An easing curve made of keys joined by cubic Hermite segments; flat before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    private List<CurveKey> keys = [];

    /// <summary>Creates an empty curve (it evaluates to 0).</summary>
    public AnimationCurve()
    {
    }

    /// <summary>Creates a curve from keys, sorted by time.</summary>
    public AnimationCurve(params CurveKey[] keys)
    {
        Keys = [.. keys];
    }

    /// <summary>The keys in time order; setting them sorts a copy.</summary>
    public List<CurveKey> Keys
    {
        get => keys;
        set => keys = value == null ? [] : [.. value.OrderBy(k => k.Time)];
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }
}
