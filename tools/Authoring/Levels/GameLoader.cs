namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Parses level bytes with the game's own loader and returns the picture or the loader's error text.</summary>
internal static class GameLoader
{
    /// <summary>The parsed picture, or none and the error.</summary>
    public static (LevelPicture? Picture, string? Error) Parse(byte[] bytes)
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);

        // The worker's job body, run on this thread; failures come back as its error text.
        worker.Run();
        if (!string.IsNullOrEmpty(worker.Error) || worker.Data == null)
        {
            var error = worker.Error ?? "no data";
            return (null, error.Split('\n')[0]);
        }

        var data = worker.Data;
        var picture = new LevelPicture { Width = data.ImageWidth, Height = data.ImageHeight };
        foreach (var c in data.Colors)
        {
            picture.Palette.Add(((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f)));
        }

        foreach (var r in data.Regions)
        {
            var points = new float[r.Points.Count * 2];
            for (var i = 0; i < r.Points.Count; i++)
            {
                points[i * 2] = r.Points[i].X;
                points[(i * 2) + 1] = r.Points[i].Y;
            }

            picture.Regions.Add(new LevelRegion
            {
                ColorIndex = r.ColorIndex,
                X = r.Bounds.MinX,
                Y = r.Bounds.MinY,
                Width = r.Bounds.Width,
                Height = r.Bounds.Height,
                NumberX = r.NumberX,
                NumberY = r.NumberY,
                NumberSize = r.NumberSize,
                Points = points,
                Triangles = [.. r.Triangles],
            });
        }

        return (picture, null);
    }
}
