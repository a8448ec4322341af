using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>Maps the interface's light colours to their night counterparts and back, by use.</summary>
/// <remarks>
/// A colour matches a row when its 8-bit channels are within <see cref="Tolerance"/> of the row's (so a colour that
/// went through a button's tint and back still matches). A row of full opacity also matches the same colour at any
/// opacity and keeps that opacity, so faded text and translucent bars follow their opaque row. A use looks for its
/// own rows first, then the rows marked <see cref="ThemeUse.Any"/>; a tint only ever takes tint rows.
/// </remarks>
public sealed class ThemeTable
{
    /// <summary>How far, in 8-bit steps per channel, a colour may be from a row and still match it.</summary>
    public const int Tolerance = 2;

    private readonly List<(Color32 Light, Color32 Night, ThemeUse Use)> rows = [];
    private readonly List<string> problems = [];

    /// <summary>Builds the table from its rows, noting rows that make a direction ambiguous.</summary>
    public ThemeTable(IEnumerable<ThemeColor> colors)
    {
        foreach (var c in colors)
        {
            rows.Add((c.Light.ToColor32(), c.Night.ToColor32(), c.Use));
        }

        foreach (var use in new[] { ThemeUse.Fill, ThemeUse.Ink, ThemeUse.Tint })
        {
            FindClashes(use);
        }
    }

    /// <summary>Rows that break a round trip: a light colour with two night colours for one use, or two light colours sharing a night one.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>The row count.</summary>
    public int Count => rows.Count;

    /// <summary>The colour's counterpart for that use in the night theme (toNight) or back in the light one.</summary>
    /// <returns>Whether a row matched; otherwise <paramref name="mapped"/> is the colour unchanged.</returns>
    public bool TryMap(UIColor color, ThemeUse use, bool toNight, out UIColor mapped)
    {
        mapped = color;
        var c = color.ToColor32();
        var found = Find(c, use, toNight, sameAlpha: true) ?? Find(c, use, toNight, sameAlpha: false);
        if (found is not { } row)
        {
            return false;
        }

        var to = toNight ? row.Night : row.Light;
        var from = toNight ? row.Light : row.Night;
        var alpha = from.A == c.A || Near(from.A, c.A) ? to.A / 255f : color.A;
        mapped = new UIColor(to.R / 255f, to.G / 255f, to.B / 255f, alpha);
        return true;
    }

    private static bool Near(byte a, byte b) => System.Math.Abs(a - b) <= Tolerance;

    private static bool NearRgb(Color32 a, Color32 b) => Near(a.R, b.R) && Near(a.G, b.G) && Near(a.B, b.B);

    private (Color32 Light, Color32 Night, ThemeUse Use)? Find(Color32 c, ThemeUse use, bool toNight, bool sameAlpha)
    {
        var fallback = ((Color32, Color32, ThemeUse)?)null;
        foreach (var row in rows)
        {
            var key = toNight ? row.Light : row.Night;
            var fits = sameAlpha ? NearRgb(key, c) && Near(key.A, c.A) : NearRgb(key, c) && key.A == 255;
            if (!fits)
            {
                continue;
            }

            if (row.Use == use)
            {
                return row;
            }

            if (row.Use == ThemeUse.Any && use != ThemeUse.Tint)
            {
                fallback ??= row;
            }
        }

        return fallback;
    }

    // Every row a use reaches must come back to its own light colour, or switching there and back would change it.
    private void FindClashes(ThemeUse use)
    {
        foreach (var row in rows)
        {
            if (row.Use != use && (row.Use != ThemeUse.Any || use == ThemeUse.Tint))
            {
                continue;
            }

            if (Find(row.Light, use, toNight: true, sameAlpha: true) is not { } effective)
            {
                continue;
            }

            if (effective != row)
            {
                if (effective.Use == row.Use && effective.Night != row.Night)
                {
                    problems.Add($"{Hex(row.Light)} has two night colours for {use}: {Hex(effective.Night)} and {Hex(row.Night)}");
                }

                continue;
            }

            if (Find(row.Night, use, toNight: false, sameAlpha: true) is { } back && !Same(back.Light, row.Light))
            {
                problems.Add($"{Hex(row.Light)} and {Hex(back.Light)} both become {Hex(row.Night)} for {use}");
            }
        }
    }

    private static bool Same(Color32 a, Color32 b) => NearRgb(a, b) && Near(a.A, b.A);

    private static string Hex(Color32 c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
}
