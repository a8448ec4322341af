/*
 * Parses a level bytes file, prints its figures and runs three groups of checks on it: structure,
 * playability and palette. Their problems are gathered in one list, which decides the exit code: 0
 * when it is empty, otherwise 1. Bad arguments or a missing file throw AuthoringException instead,
 * while a file the loader cannot parse is reported here and returns 1.
 */
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The inspect command: parse a level bytes file, print what it holds and check it.</summary>
internal static class InspectCommand
{
    /// <summary>Runs the command.</summary>
    public static int Run(Arguments args)
    {
        if (args.Positional.Count != 1)
        {
            throw new AuthoringException("inspect needs exactly one FILE (see --help)");
        }

        var minArea = args.Float("min-area", 0f);
        var png = args.Text("png");
        var tappable = args.Has("tappable");
        var allowWhite = args.Has("white");
        var scale = args.Float("png-scale", 1f);
        // The range is checked even without --png. Float has already refused NaN and infinity, so
        // these two bounds are enough.
        if (scale is <= 0f or > 8f)
        {
            throw new AuthoringException("--png-scale must be above 0 and at most 8");
        }
        args.RejectUnknown();
        var path = args.Positional[0];
        if (!File.Exists(path))
        {
            throw new AuthoringException($"{path}: file not found");
        }

        var (picture, error) = GameLoader.Parse(File.ReadAllBytes(path));
        if (picture == null)
        {
            Console.Error.WriteLine($"error: {path}: the loader failed: {error}");
            return 1;
        }

        Console.WriteLine($"{path}");
        Console.WriteLine($"  size       {picture.Width} x {picture.Height}");
        Console.WriteLine($"  palette    {picture.Palette.Count} colours: {string.Join(" ", picture.Palette.Select(c => $"#{c.R:x2}{c.G:x2}{c.B:x2}"))}");
        Console.WriteLine($"  regions    {picture.Regions.Count} ({picture.Regions.Count(r => r.ColorIndex >= 0)} colourable, {picture.Regions.Count(r => r.ColorIndex < 0)} of no palette colour)");
        Console.WriteLine($"  points     {picture.VertexCount}");
        Console.WriteLine($"  triangles  {picture.TriangleCount}");
        // The preview is drawn before the checks run, so a picture that fails them can still be
        // looked at.
        if (png != null)
        {
            LevelPreview.WritePng(picture, png, scale);
            Console.WriteLine($"  preview    {png}");
        }

        // This list also collects the other two groups, but only after the playable and colours
        // lines are printed, since those lines count their own group alone.
        var problems = LevelChecks.Check(picture, minArea, tappable);
        var playability = Playability.Check(picture);
        var palette = PaletteRules.Check(picture.Palette, allowWhite);
        Console.WriteLine($"  playable   {(playability.Count == 0 ? "ok" : playability.Count + " problem(s)")}: regions hold a {Playability.MinScreenSide:0} px square at the largest zoom ({Playability.LargestZoomScale(picture.Width, picture.Height):0.##} screen px per pixel), numbers fit");
        Console.WriteLine($"  colours    {(palette.Count == 0 ? "ok" : palette.Count + " problem(s)")}: pairs at least {PaletteRules.MinDistance:0} apart (CIE76){(allowWhite ? "" : ", no near-white paint")}");
        problems.AddRange(playability);
        problems.AddRange(palette);
        if (problems.Count == 0)
        {
            Console.WriteLine("  checks     ok: every triangle well formed, every number inside its region");
            return 0;
        }

        // At most 50 problems are listed, but the closing line gives the full number: 73 problems
        // print 50 lines and then "73 problem(s)".
        foreach (var p in problems.Take(50))
        {
            Console.Error.WriteLine("  error: " + p);
        }

        Console.Error.WriteLine($"  {problems.Count} problem(s)");
        return 1;
    }
}
