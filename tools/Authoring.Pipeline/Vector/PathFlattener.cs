using Clipper2Lib;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Vector;

/// <summary>Turns Skia paths into polygons in picture pixels, curves cut into chords within a tolerance.</summary>
internal static class PathFlattener
{
    /// <summary>The largest distance, in pixels, between a curve and the chords that replace it.</summary>
    public const double Tolerance = 0.05;

    // Coordinates beyond this are hostile or broken input; no picture reaches them.
    private const double MaxCoordinate = 1e9;

    // Chords per curve and points per path are bounded so that absurd curves cannot stall a build.
    private const int MaxChords = 1024;
    private const int MaxPoints = 4_000_000;

    /// <summary>The polygons of a path mapped by a matrix; curves flattened within the tolerance, open contours
    /// closed, contours with a non-finite or out-of-range point dropped.</summary>
    public static PathsD Flatten(SKPath path, SKMatrix matrix, double tolerance = Tolerance)
    {
        using var mapped = new SKPath(path);
        mapped.Transform(matrix);
        var result = new PathsD();
        var current = new PathD();
        var valid = true;
        var points = 0;
        var done = 0;
        var pts = new SKPoint[4];
        using var iterator = mapped.CreateRawIterator();
        SKPathVerb verb;
        while ((verb = iterator.Next(pts)) != SKPathVerb.Done && points < MaxPoints)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    done += current.Count;
                    Finish(result, current, valid);
                    current = [];
                    valid = true;
                    valid &= Add(current, pts[0]);
                    break;
                case SKPathVerb.Line:
                    valid &= Add(current, pts[1]);
                    break;
                case SKPathVerb.Quad:
                    valid &= Quad(current, pts[0], pts[1], pts[2], tolerance);
                    break;
                case SKPathVerb.Conic:
                    var quads = SKPath.ConvertConicToQuads(pts[0], pts[1], pts[2], iterator.ConicWeight(), 3);
                    for (var i = 0; i + 2 < quads.Length; i += 2)
                    {
                        valid &= Quad(current, quads[i], quads[i + 1], quads[i + 2], tolerance);
                    }

                    break;
                case SKPathVerb.Cubic:
                    valid &= Cubic(current, pts[0], pts[1], pts[2], pts[3], tolerance);
                    break;
                case SKPathVerb.Close:
                    done += current.Count;
                    Finish(result, current, valid);
                    current = [];
                    break;
            }

            points = done + current.Count;
        }

        Finish(result, current, valid);
        return result;
    }

    /// <summary>The Clipper fill rule of a Skia fill type (inverse types are read as their plain form).</summary>
    public static FillRule RuleOf(SKPathFillType type) =>
        type is SKPathFillType.EvenOdd or SKPathFillType.InverseEvenOdd ? FillRule.EvenOdd : FillRule.NonZero;

    /// <summary>An axis-aligned rectangle as one polygon.</summary>
    public static PathsD Rectangle(double left, double top, double right, double bottom) =>
        [new PathD { new(left, top), new(right, top), new(right, bottom), new(left, bottom) }];

    private static void Finish(PathsD result, PathD contour, bool valid)
    {
        if (valid && contour.Count >= 3)
        {
            result.Add(contour);
        }
    }

    private static bool Add(PathD contour, SKPoint p)
    {
        if (!double.IsFinite(p.X) || !double.IsFinite(p.Y) || System.Math.Abs(p.X) > MaxCoordinate || System.Math.Abs(p.Y) > MaxCoordinate)
        {
            return false;
        }

        contour.Add(new PointD(p.X, p.Y));
        return true;
    }

    // A quadratic's chords stray at most |p0 - 2 p1 + p2| / (4 n^2) from it.
    private static bool Quad(PathD contour, SKPoint p0, SKPoint p1, SKPoint p2, double tolerance)
    {
        var dx = (double)p0.X - (2.0 * p1.X) + p2.X;
        var dy = (double)p0.Y - (2.0 * p1.Y) + p2.Y;
        var n = Chords(System.Math.Sqrt((dx * dx) + (dy * dy)) / (4 * tolerance));
        if (n < 0)
        {
            return false;
        }

        var ok = true;
        for (var i = 1; i <= n; i++)
        {
            var t = (double)i / n;
            var u = 1 - t;
            ok &= Add(contour, new SKPoint(
                (float)((u * u * p0.X) + (2 * u * t * p1.X) + (t * t * p2.X)),
                (float)((u * u * p0.Y) + (2 * u * t * p1.Y) + (t * t * p2.Y))));
        }

        return ok;
    }

    // A cubic's chords stray at most 3/4 of its largest second difference over n^2.
    private static bool Cubic(PathD contour, SKPoint p0, SKPoint p1, SKPoint p2, SKPoint p3, double tolerance)
    {
        var ax = (double)p0.X - (2.0 * p1.X) + p2.X;
        var ay = (double)p0.Y - (2.0 * p1.Y) + p2.Y;
        var bx = (double)p1.X - (2.0 * p2.X) + p3.X;
        var by = (double)p1.Y - (2.0 * p2.Y) + p3.Y;
        var d = System.Math.Sqrt(System.Math.Max((ax * ax) + (ay * ay), (bx * bx) + (by * by)));
        var n = Chords(0.75 * d / tolerance);
        if (n < 0)
        {
            return false;
        }

        var ok = true;
        for (var i = 1; i <= n; i++)
        {
            var t = (double)i / n;
            var u = 1 - t;
            var a = u * u * u;
            var b = 3 * u * u * t;
            var c = 3 * u * t * t;
            var e = t * t * t;
            ok &= Add(contour, new SKPoint(
                (float)((a * p0.X) + (b * p1.X) + (c * p2.X) + (e * p3.X)),
                (float)((a * p0.Y) + (b * p1.Y) + (c * p2.Y) + (e * p3.Y))));
        }

        return ok;
    }

    // The chord count for an error bound that falls with n squared; -1 for a non-finite curve.
    private static int Chords(double squaredCount)
    {
        if (!double.IsFinite(squaredCount))
        {
            return -1;
        }

        return (int)System.Math.Clamp(System.Math.Ceiling(System.Math.Sqrt(squaredCount)), 1, MaxChords);
    }
}
