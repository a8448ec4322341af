using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;
using Quorvel.Tessaline;
using Tessaline.Bench.Picture;
using Tessaline.Bench.Sides;

namespace Tessaline.Bench.Sharing;

/// <summary>Sharing in a real window: the share render against the PNG encode alone, frames while a save runs, and a replay's frames.</summary>
/// <remarks>
/// share-window: the finished bench picture (2000 x 1000, 250,000 region vertices) rendered off screen into a texture
/// and written as the share file, against encoding the same pixels alone, each timed as the median of several runs
/// in one process; then the frame times while the game saves the picture to the gallery (render on the main thread,
/// encode and copy on a worker). replay-window: the largest shipped picture replayed at the window's frame rate.
/// </remarks>
public static class ShareWindowBench
{
    private const int Runs = 9;

    /// <summary>Whether the arguments name one of these benchmarks.</summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "share-window" or "replay-window";

    /// <summary>Runs the named benchmark; 0 when its targets hold.</summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = SideOptions.Parse(args, allowDefaultHeap: false);
        if (options == null)
        {
            return 2;
        }

        using var folder = new BenchFolder("tessaline-share-bench-");
        var host = new RaylibHost(
            new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = Path.Combine(folder.Path, "data") },
            new RaylibWindowOptions { Width = options.Width, Height = options.Height, TargetFps = args[0] == "replay-window" ? 60 : 0, Audio = false, Input = new ScriptedInput() });
        using (host)
        {
            SceneLoader.Load(host.Scene, host.Resources, "Scenes/Managers");
            host.RunFrame();
            NativePlugin.Gallery = new GalleryFolder(Path.Combine(folder.Path, "Pictures"));
            return args[0] == "replay-window" ? Replay(host, options.Frames) : Share(host, options.Frames);
        }
    }

    private static int Share(RaylibHost host, int frames)
    {
        var synthetic = BenchPicture.Level();
        foreach (var region in synthetic.LevelFileData!.Regions)
        {
            synthetic.LevelSaveData.ColoredRegions.Add(region.Id);
        }

        var shipped = Scaled(LoadLargestShipped(host, out var id), 2);
        var passed = MeasureShare(host, synthetic, "the bench picture", frames);
        passed &= MeasureShare(host, shipped, $"{id} drawn at twice its size", frames);
        return passed ? 0 : 1;
    }

    private static bool MeasureShare(RaylibHost host, LevelData level, string name, int frames)
    {
        Texture2D Capture()
        {
            Texture2D? texture = null;
            ScreenshotManager.Instance!.GetShareableTexture(level, t => texture = t);
            while (texture == null)
            {
                host.RunFrame();
            }

            return texture;
        }

        // Warm both paths, then alternate them so the machine's drift touches both alike.
        using (var warm = Capture())
        {
            ShareManager.Instance!.SaveImageForSharing(warm);
        }

        var encodeMs = new List<double>();
        var shareMs = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            using (var texture = Capture())
            {
                var pixels = texture.GetPixels();
                var start = Stopwatch.GetTimestamp();
                PngCodec.Encode(texture.Width, texture.Height, pixels, withAlpha: false);
                encodeMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            var begin = Stopwatch.GetTimestamp();
            using (var texture = Capture())
            {
                ShareManager.Instance!.SaveImageForSharing(texture);
            }

            shareMs.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }

        var data = level.LevelFileData!;
        var encode = SideBySide.Median(encodeMs);
        var share = SideBySide.Median(shareMs);
        Console.WriteLine($"{name}: {data.ImageWidth}x{data.ImageHeight}, {data.Regions.Count} regions, {data.Regions.Sum(r => r.Points.Count)} points, {Runs} runs each");
        Console.WriteLine($"  PNG encode alone: median {encode:0.0} ms");
        Console.WriteLine($"  render, read back, encode and write: median {share:0.0} ms, ratio {share / encode:0.00} (target at most 3)");

        // The game's own path: a gallery save requested at frame 10 of a run of frames.
        host.Report = new FrameReport();
        var saved = false;
        for (var f = 0; f < frames || ShareManager.Instance!.IsBusy; f++)
        {
            if (f == 10)
            {
                ScreenshotManager.Instance!.GetShareableTexture(level, t =>
                {
                    ShareManager.Instance!.SaveImageToPhotos(t!, ok => saved = ok);
                    t!.Dispose();
                });
            }

            host.RunFrame();
        }

        var frameMs = host.Report.Frames.Skip(5).Select(x => x.FrameMs).ToList();
        host.Report = null;
        var longest = frameMs.Max();
        Console.WriteLine($"  gallery save during {frameMs.Count} frames: saved {saved}, median frame {SideBySide.Median(frameMs):0.0} ms, longest {longest:0.0} ms (target at most 100)");
        return saved && share / encode <= 3 && longest <= 100;
    }

    // The largest shipped picture by the size of its bytes file, fully coloured in file order.
    private static LevelData LoadLargestShipped(RaylibHost host, out string id)
    {
        var largest = new DirectoryInfo(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels")).GetFiles("*_bytes.bytes").MaxBy(f => f.Length)!;
        id = largest.Name[..^"_bytes.bytes".Length];
        var level = new LevelData { LevelFile = "Levels/" + id };
        var loaded = false;
        LoadManager.Instance!.LoadLevel(level, (_, ok) => loaded = ok);
        while (!loaded)
        {
            host.RunFrame();
        }

        foreach (var region in level.LevelFileData!.Regions.Where(r => r.ColorIndex >= 0))
        {
            level.LevelSaveData.ColoredRegions.Add(region.Id);
            level.LevelSaveData.RecordColoring(region.Id);
        }

        return level;
    }

    // The same picture with every coordinate multiplied: real art at a larger pixel size.
    private static LevelData Scaled(LevelData source, int factor)
    {
        var data = source.LevelFileData!;
        var regions = data.Regions.Select(r => new Region
        {
            Id = r.Id,
            ColorIndex = r.ColorIndex,
            Bounds = new RegionBounds(r.Bounds.MinX * factor, r.Bounds.MinY * factor, ((r.Bounds.MaxX + 1) * factor) - 1, ((r.Bounds.MaxY + 1) * factor) - 1),
            NumberX = r.NumberX * factor,
            NumberY = r.NumberY * factor,
            NumberSize = r.NumberSize * factor,
            Points = r.Points.Select(p => p * factor).ToList(),
            Triangles = r.Triangles,
        }).ToList();
        var level = new LevelData
        {
            LevelFile = source.LevelFile,
            LevelFileData = new LevelFileData { ImageWidth = data.ImageWidth * factor, ImageHeight = data.ImageHeight * factor, Colors = data.Colors, Regions = regions },
        };
        level.LevelSaveData.ColoredRegions.UnionWith(source.LevelSaveData.ColoredRegions);
        return level;
    }

    private static int Replay(RaylibHost host, int frames)
    {
        var level = LoadLargestShipped(host, out var id);
        var data = level.LevelFileData!;
        var root = new SceneObject("Root");
        root.AddComponent<UIRoot>();
        var picture = new SceneObject("Picture");
        var creator = picture.AddComponent<PictureCreator>();
        var replay = picture.AddComponent<PictureReplay>();
        replay.PictureCreator = creator;
        picture.SetParent(root);
        host.Scene.Add(root);
        var scale = MathF.Min(1000f / data.ImageWidth, 1000f / data.ImageHeight);
        creator.RectT.SizeDelta = new Vector2(data.ImageWidth, data.ImageHeight);
        creator.RectT.LocalScale = new Vector3(scale, scale, 1f);
        creator.Setup(level, null);
        host.RunFrame();

        host.Report = new FrameReport();
        var plays = 0;
        for (var f = 0; f < frames; f++)
        {
            if (!replay.IsPlaying)
            {
                replay.Play(level);
                plays++;
            }

            host.RunFrame();
        }

        var frameMs = host.Report.Frames.Skip(SideBySide.WarmUpFrames).Select(x => x.FrameMs).ToList();
        var median = SideBySide.Median(frameMs);
        Console.WriteLine($"replay of {id}: {data.Regions.Count} regions, {data.Regions.Sum(r => r.Points.Count)} points, {plays} plays of {replay.Duration + replay.Hold:0.0} s in {frames} frames at 60 fps");
        Console.WriteLine($"median frame {median:0.00} ms, longest {frameMs.Max():0.00} ms, ratio {frameMs.Max() / median:0.00} (target at most 2)");
        return frameMs.Max() <= 2 * median ? 0 : 1;
    }
}
