using System.Numerics;

namespace Quorvel.Platform;

/// <summary>An axis-aligned rectangle given by its minimum corner and size.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The smallest x.</summary>
    public readonly float XMin => X;

    /// <summary>The smallest y.</summary>
    public readonly float YMin => Y;

    /// <summary>The largest x.</summary>
    public readonly float XMax => X + Width;

    /// <summary>The largest y.</summary>
    public readonly float YMax => Y + Height;

    /// <summary>The minimum corner.</summary>
    public readonly Vector2 Min => new(X, Y);

    /// <summary>The maximum corner.</summary>
    public readonly Vector2 Max => new(X + Width, Y + Height);

    /// <summary>The size.</summary>
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>The centre.</summary>
    public readonly Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>The rectangle spanned by two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Whether the point lies inside (edges included).</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>Whether the two rectangles share any area.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.X < X + Width && other.X + other.Width > X && other.Y < Y + Height && other.Y + other.Height > Y;

    /// <summary>The common part of two rectangles (empty, at zero size, when they do not overlap).</summary>
    public readonly Rect Intersect(Rect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(X + Width, other.X + other.Width);
        var y1 = MathF.Min(Y + Height, other.Y + other.Height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
