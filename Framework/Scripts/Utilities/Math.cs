using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Geometry tests for hit testing pictures.</summary>
public static class Math
{
    /// <summary>Whether the point lies strictly inside the triangle; points on an edge or corner are outside.</summary>
    /// <remarks>Both windings of the corners are accepted.</remarks>
    public static bool TriangleContainsPoint(Vector2 point, Vector2 triPoint1, Vector2 triPoint2, Vector2 triPoint3)
    {
        var minX = MathF.Min(triPoint1.X, MathF.Min(triPoint2.X, triPoint3.X));
        var maxX = MathF.Max(triPoint1.X, MathF.Max(triPoint2.X, triPoint3.X));
        var minY = MathF.Min(triPoint1.Y, MathF.Min(triPoint2.Y, triPoint3.Y));
        var maxY = MathF.Max(triPoint1.Y, MathF.Max(triPoint2.Y, triPoint3.Y));
        if (!(point.Y <= maxY && point.X >= minX && point.Y >= minY && point.X <= maxX))
        {
            return false;
        }

        var d1 = TriangleContainsPointHelper(point, triPoint3, triPoint1);
        var d2 = TriangleContainsPointHelper(point, triPoint1, triPoint2);
        var d3 = TriangleContainsPointHelper(point, triPoint2, triPoint3);
        if (d1 == 0f || d2 == 0f || d3 == 0f)
        {
            return false;
        }

        return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
    }

    /// <summary>(p1.x − p3.x)·(p2.y − p3.y) − (p2.x − p3.x)·(p1.y − p3.y): its sign tells on which side of the line p3–p2 p1 lies.</summary>
    public static float TriangleContainsPointHelper(Vector2 p1, Vector2 p2, Vector2 p3) =>
        ((p1.X - p3.X) * (p2.Y - p3.Y)) - ((p2.X - p3.X) * (p1.Y - p3.Y));

    /// <summary>Whether the point lies in the rectangle (its position plus its size), edges included.</summary>
    public static bool RectangleContainsPoint(Vector2 point, Rect rectangle) =>
        RectangleContainsPoint(point, rectangle.X, rectangle.Y, rectangle.X + rectangle.Width, rectangle.Y + rectangle.Height);

    /// <summary>Whether the point lies between the two corners, edges included.</summary>
    public static bool RectangleContainsPoint(Vector2 point, Vector2 min, Vector2 max) =>
        RectangleContainsPoint(point, min.X, min.Y, max.X, max.Y);

    /// <summary>Whether minX ≤ x ≤ maxX and minY ≤ y ≤ maxY.</summary>
    public static bool RectangleContainsPoint(Vector2 point, float minX, float minY, float maxX, float maxY) =>
        point.X >= minX && point.X <= maxX && point.Y >= minY && point.Y <= maxY;
}
