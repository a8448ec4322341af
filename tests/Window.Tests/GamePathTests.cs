using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Window.Tests;

/// <summary>The whole path in the real window from the game's start screen: a category, a small picture coloured to the end, the completion panel, back to the library, the picture finished under my works, and the progress kept by a second run.</summary>
/// <remarks>
/// Where to click is worked out by the same start scene run headless at the window's size, so the test follows the
/// shipped layout rather than copying its numbers; what happened is read from screenshots and from the save.
/// </remarks>
public sealed class GamePathTests : IDisposable
{
    /// <summary>
    /// The points of the plan are pixels of a window of this size, so the headless host and the
    /// real window must both have it; Plan.Make and RunGame each assert it.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly TempFolder folder = new("tessaline-path");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void APlayerColoursASmallPictureToTheEndAndFindsItFinishedUnderMyWorksInThisRunAndTheNext()
    {
        // The plan finishes the picture in its own data folder, so the real runs start without
        // that progress.
        var plan = Plan.Make(Path.Combine(folder.Path, "plan-data"));

        // Up to the completion panel.
        var script = new StringBuilder();
        // The frame of the next event; Click moves it on by its wait. The tab is clicked on frame
        // 40, the cell on 100 and the first swatch on 190.
        var frame = 40;
        Click(script, ref frame, plan.CategoryTab, 60);
        Click(script, ref frame, plan.Cell, 90);
        foreach (var (swatch, regions) in plan.Colours)
        {
            Click(script, ref frame, swatch, 8);
            foreach (var region in regions)
            {
                Click(script, ref frame, region, 8);
            }
        }

        frame += 60;
        // The first run ends on this frame, and escape comes one frame later. If the last click
        // left the counter at 400, the panel is captured at 460, escape falls on 461, my works is
        // clicked at 521 and the second run ends at 581.
        var toPanel = frame;
        frame++;

        // Back to the library, then the my-works page.
        script.AppendLine(CultureInfo.InvariantCulture, $"{frame} key escape");
        frame += 60;
        Click(script, ref frame, plan.MyWorksButton, 60);

        var panel = RunGame("panel", script.ToString(), toPanel, "panel-data");
        Assert.True(WindowTestHost.Near(panel.At(plan.NextButton), Accent, 12), $"the completion panel's button shows {panel.At(plan.NextButton)}");
        // Looks at the very pixels that were clicked, so a tap that missed its region shows up
        // here.
        foreach (var (point, colour) in plan.Painted)
        {
            Assert.True(WindowTestHost.Near(panel.At(point), colour, 10), $"the region at {point} shows {panel.At(point)}, expected {colour}");
        }

        // Not the folder of the panel run, where the picture is already coloured: this run has to
        // colour it again from nothing.
        var data = "path-data";
        var works = RunGame("works", script.ToString(), frame, data);
        Assert.True(WindowTestHost.Near(works.At(plan.FinishedMark), Success, 12), $"the finished mark shows {works.At(plan.FinishedMark)}");
        Assert.True(SavedProgress.Read(Path.Combine(folder.Path, data), plan.LevelId, out var completed, out var coloured), "no saved progress");
        Assert.True(completed);
        Assert.Equal(plan.RegionCount, coloured);

        // A second run with the same data: my works still shows it finished, and the save is unchanged.
        var again = new StringBuilder();
        // Nothing is coloured this time: my works is clicked on frame 90 and the run ends on 150,
        // so a finished mark can only come from the saved data.
        var frame2 = 90;
        Click(again, ref frame2, plan.MyWorksButton, 60);
        var second = RunGame("again", again.ToString(), frame2, data);
        Assert.True(WindowTestHost.Near(second.At(plan.FinishedMark), Success, 12), $"after a restart the finished mark shows {second.At(plan.FinishedMark)}");
        Assert.True(SavedProgress.Read(Path.Combine(folder.Path, data), plan.LevelId, out completed, out coloured));
        Assert.True(completed);
        Assert.Equal(plan.RegionCount, coloured);
    }

    /// <summary>
    /// Expected at the sampled point of the completion panel's button.
    /// </summary>
    private static readonly Color32 Accent = new(0x5A, 0x78, 0xE8);

    /// <summary>
    /// Expected on the ring of the finished mark.
    /// </summary>
    private static readonly Color32 Success = new(0x3D, 0xAA, 0x72);

    /// <summary>
    /// Writes a click on the current frame, then moves the counter on by the wait, which gives the
    /// game time to react before the next event.
    /// </summary>
    private static void Click(StringBuilder script, ref int frame, (int X, int Y) at, int wait)
    {
        script.AppendLine(CultureInfo.InvariantCulture, $"{frame} click {at.X} {at.Y}");
        frame += wait;
    }

    /// <summary>
    /// Plays the script up to the given frame and returns the picture of that frame. The name keeps
    /// the script and screenshot of each run apart; the data folder is separate, so that two runs
    /// can share one.
    /// </summary>
    private Shot RunGame(string name, string script, int frames, string data)
    {
        var input = Path.Combine(folder.Path, name + ".txt");
        File.WriteAllText(input, script);
        var png = Path.Combine(folder.Path, name + ".png");
        var (code, output) = GameProcess.Run(
            Timeout, "--size", $"{Width}x{Height}", "--fps", "60", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input", input, "--screenshot", png, "--data-dir", Path.Combine(folder.Path, data));
        Assert.True(code == 0, output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        Assert.Equal((Width, Height), (w, h));
        return new Shot(pixels);
    }

    /// <summary>
    /// Pixels are looked up with the constant window size, which holds because RunGame checks the
    /// decoded size first.
    /// </summary>
    private readonly record struct Shot(Color32[] Pixels)
    {
        public Color32 At((int X, int Y) p) => WindowTestHost.At(Pixels, Width, Height, p.X, p.Y);
    }

    /// <summary>Where the player clicks and what the screen shows, found by the start scene run headless at the window's size.</summary>
    private sealed class Plan
    {
        public string LevelId { get; private set; } = "";

        /// <summary>
        /// Counts the regions with a colour index of 0 or more; those with a negative index are
        /// never clicked.
        /// </summary>
        public int RegionCount { get; private set; }

        public (int X, int Y) CategoryTab { get; private set; }

        public (int X, int Y) Cell { get; private set; }

        /// <summary>
        /// In palette order: a swatch to select, then the points of its regions to tap.
        /// </summary>
        public List<((int X, int Y) Swatch, List<(int X, int Y)> Regions)> Colours { get; } = [];

        /// <summary>
        /// The same points as in Colours, each with the opaque colour it should show once tapped.
        /// </summary>
        public List<((int X, int Y) Point, Color32 Colour)> Painted { get; } = [];

        public (int X, int Y) NextButton { get; private set; }

        public (int X, int Y) MyWorksButton { get; private set; }

        public (int X, int Y) FinishedMark { get; private set; }

        public static Plan Make(string dataPath)
        {
            var plan = new Plan();
            var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
            using var host = new HeadlessHost(new HostOptions { ResourcesPath = resources, DataPath = dataPath });
            Assert.Equal((Width, Height), (host.Screen.Width, host.Screen.Height));
            Assert.True(Launcher.LoadStartScene(host, null));
            host.StepFrames(60);
            var library = host.Scene.FindComponent<LibraryScreen>()!;
            var rules = GameManager.Instance!;

            // The first category's tab, and the picture with the fewest regions among its cells on screen.
            var tab = library.ActiveCategoryListItems[1];
            plan.CategoryTab = Centre(tab.RectT!);
            tab.UIButton!.Click();
            Assert.True(host.StepUntil(() => LoadManager.Instance!.ActiveLoadingOperations.Count == 0, TimeSpan.FromSeconds(20)));
            host.StepFrames(60);
            var handler = library.LevelListHandler!;
            var visible = Enumerable.Range(0, 9).Where(i => handler.Placeholders[i].Object.Children.Count == 1).ToList();

            // The grid draws its thumbnails from the files alone; the plan parses the cells' pictures to count regions.
            Assert.All(visible, i => Assert.True(LoadManager.Instance!.TryLoadNow(handler.DataObjects[i])));
            var pick = visible.OrderBy(i => handler.DataObjects[i].LevelFileData!.Regions.Count(r => r.ColorIndex >= 0)).First();
            var level = handler.DataObjects[pick];
            plan.LevelId = level.Id;
            plan.Cell = Centre(handler.Placeholders[pick]);
            plan.RegionCount = level.LevelFileData!.Regions.Count(r => r.ColorIndex >= 0);

            rules.LevelSelected(level);
            host.StepFrames(90);
            var game = host.Scene.FindComponent<GameScreen>()!;
            var container = game.PictureArea!.PictureContainer!;
            var data = level.LevelFileData!;
            for (var c = 0; c < data.Colors.Count; c++)
            {
                var regions = new List<(int X, int Y)>();
                foreach (var region in data.Regions.Where(r => r.ColorIndex == c))
                {
                    var pixel = InsidePixel(rules, region);
                    var local = new Vector2(pixel.X + 0.5f - (data.ImageWidth / 2f), pixel.Y + 0.5f - (data.ImageHeight / 2f));
                    var screen = container.LocalToScreen(local);
                    regions.Add(((int)screen.X, (int)screen.Y));
                    var colour = data.Colors[c];
                    plan.Painted.Add((((int)screen.X, (int)screen.Y), new Color32((byte)MathF.Round(colour.R * 255f), (byte)MathF.Round(colour.G * 255f), (byte)MathF.Round(colour.B * 255f), 255)));
                }

                if (regions.Count > 0)
                {
                    plan.Colours.Add((Centre(game.ColorList!.ColorListItems[c].RectT!), regions));
                }
            }

            var next = game.LevelCompleteUI!.Object.Children[0].Children.First(o => o.Name == "Next").GetComponent<UIRect>()!;
            var left = next.LocalToScreen(new Vector2(next.Rect.XMin + 40f, next.Rect.Center.Y));
            plan.NextButton = ((int)left.X, (int)left.Y);

            // Finish it through the rules, go back and open my works: where its finished mark shows.
            rules.ActiveLevelData = level;
            foreach (var region in data.Regions.Where(r => r.ColorIndex >= 0))
            {
                var pixel = InsidePixel(rules, region);
                rules.TryColorRegion(pixel.X, pixel.Y, region.ColorIndex, out _, out _, out _);
            }

            ScreenManager.Instance!.Back();
            host.StepFrames(60);
            var myWorksButton = host.Scene.FindComponents<MainScreenSubNavButton>().First(b => b.SubScreenId == "my_works");
            // The button's upper part: the bar rises above the ad banner once the stand-in shows one.
            var barButton = myWorksButton.Object.GetComponent<UIRect>()!;
            var upper = barButton.LocalToScreen(new Vector2(barButton.Rect.Center.X, barButton.Rect.YMax - (barButton.Rect.Height * 0.2f)));
            plan.MyWorksButton = ((int)upper.X, (int)upper.Y);
            myWorksButton.ShowSubScreen();
            host.StepFrames(60);
            var works = host.Scene.FindComponent<MyWorksScreen>()!;
            var cell = works.ListHandler!.Placeholders[0].Object.Children[0].GetComponent<LevelListItem>()!;
            Assert.Same(level, works.MyWorksLevelDatas[0]);
            var mark = cell.CompletedIndicator!.GetComponent<UIRect>()!;

            // On the green ring, beside the white check in its middle.
            var ring = mark.LocalToScreen(new Vector2(mark.Rect.Center.X, mark.Rect.YMin + 8f));
            plan.FinishedMark = ((int)ring.X, (int)ring.Y);
            return plan;
        }

        private static (int X, int Y) Centre(UIRect rect)
        {
            var p = rect.LocalToScreen(rect.Rect.Center);
            return ((int)p.X, (int)p.Y);
        }

        // A pixel the hit test gives to this region: the centre of its largest triangle.
        private static (int X, int Y) InsidePixel(GameManager rules, Region region)
        {
            var t = region.Triangles;
            var best = (X: 0, Y: 0);
            var bestArea = -1f;
            // Each three entries are indices into the region's points and form one triangle; an
            // incomplete group at the end is ignored.
            for (var i = 0; i + 2 < t.Count; i += 3)
            {
                var a = region.Points[t[i]];
                var b = region.Points[t[i + 1]];
                var c = region.Points[t[i + 2]];
                // This is twice the triangle's area, which is enough for comparing: (0,0), (4,0),
                // (0,3) gives 12.
                var area = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y)));
                var centre = (a + b + c) / 3f;
                // The points are relative to the region's bounds, so its minimum is added to get
                // picture pixels: 10 + 2.7 falls in pixel 12.
                var pixel = ((int)MathF.Floor(region.Bounds.MinX + centre.X), (int)MathF.Floor(region.Bounds.MinY + centre.Y));
                // A larger triangle is passed over when the hit test gives its centre pixel to
                // something else, as can happen with thin shapes after rounding down. Starting
                // from -1 lets even a triangle of zero area count.
                if (area > bestArea && rules.GetRegionAt(pixel.Item1, pixel.Item2) == region)
                {
                    bestArea = area;
                    best = pixel;
                }
            }

            // Still -1 means that no triangle passed the hit test, and (0, 0) would then be a
            // click in the wrong place.
            Assert.True(bestArea >= 0f, $"no pixel found inside region {region.Id}");
            return best;
        }
    }
}
