using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class GeometryCheckTests
{
    private static readonly BuildOptions Options = new() { Colors = 8, MinArea = 20, Gap = 1f };

    // A row of discs and bars in the given colours, moved right by a few pixels.
    private static LevelPicture Shapes(SKColor[] colours, float shift, bool other = false) =>
        LevelBuilder.Build(Fixtures.Draw(200, 150, (c, p) =>
        {
            p.Color = new SKColor(250, 230, 150);
            c.DrawRect(0, 0, 200, 150, p);
            for (var i = 0; i < 6; i++)
            {
                p.Color = colours[i % colours.Length];
                if (other)
                {
                    c.DrawRect(10 + (i * 30), 20 + (i * 15), 25, 40, p);
                }
                else
                {
                    c.DrawCircle(20 + shift + (i * 32), 40 + ((i % 2) * 60), 14, p);
                    c.DrawRect(8 + shift + (i * 32), 125, 24, 16, p);
                }
            }
        }, antialias: true), Options);

    [Fact]
    public void NearlyTheSamePicturesAreReportedByBothIdsAndDifferentOnesPass()
    {
        var warm = new[] { new SKColor(200, 40, 40), new SKColor(230, 130, 30) };
        var cool = new[] { new SKColor(30, 60, 200), new SKColor(40, 160, 60), new SKColor(120, 40, 140) };
        var pictures = new (string, LevelPicture)[]
        {
            ("warm", Shapes(warm, 0)),
            ("cool-moved", Shapes(cool, 1.4f)),
            ("bars", Shapes(warm, 0, other: true)),
            ("moved-far", Shapes(warm, 9f)),
        };

        // A recolouring moved by a pixel and a half repeats the picture; other shapes, or the same ones moved by
        // a twentieth of the width, do not.
        var problem = Assert.Single(GeometryCheck.Check(pictures));
        Assert.Contains("warm and cool-moved", problem, StringComparison.Ordinal);
        Assert.InRange(GeometryCheck.Shared(pictures[0].Item2, pictures[1].Item2), GeometryCheck.MaxShared, 1.0);
        Assert.InRange(GeometryCheck.Shared(pictures[0].Item2, pictures[2].Item2), 0, 0.3);
        Assert.InRange(GeometryCheck.Shared(pictures[0].Item2, pictures[3].Item2), 0, 0.3);
        Assert.Equal(1.0, GeometryCheck.Shared(pictures[2].Item2, pictures[2].Item2));
    }
}
