/*
 * Plays the shipped start scene in a headless host, partly through scripted taps and drags and
 * partly through direct calls on the managers. The constructor installs the test picture and then
 * calls Open, which loads the scene and steps frames until its loads have ended. Input helpers put
 * a gesture in the host's script and then step frames, which is when it takes effect. Colour
 * prepares progress through GameManager without going through the game screen. The screens are
 * looked up through the host field at each use, so a test can swap in a second host over the same
 * data folder.
 */
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Picture;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Screens;

/// <summary>The shipped start scene, headless: the library's tabs and grid, my works, and a picture played to the end.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    /// <summary>
    /// Not readonly: the test of progress across runs closes this host and puts a second one in its
    /// place.
    /// </summary>
    private HeadlessHost host;

    public GameFlowTests()
    {
        // Static state outlives a test, so it is cleared before the scene is loaded.
        LaunchOptions.Current = null;
        // The picture has to be in the data folder before a host starts over it, because the tests
        // look it up by its id in AllLevels.
        ColouringPicture.Install(world.DataPath);
        host = Open();
    }

    private LibraryScreen Library => host.Scene.FindComponent<LibraryScreen>()!;

    private MyWorksScreen MyWorks => host.Scene.FindComponent<MyWorksScreen>()!;

    private GameScreen Game => host.Scene.FindComponent<GameScreen>()!;

    private ScreenManager Screens => ScreenManager.Instance!;

    private GameManager Rules => GameManager.Instance!;

    public void Dispose()
    {
        // The host goes first: closing it destroys the scene, which saves, so the log and the data
        // folder must still be there.
        host.Dispose();
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void TheLibraryShowsATabPerCategoryAfterAllAndAllListsEveryPictureFromTheTop()
    {
        var tabs = Library.ActiveCategoryListItems;
        // The "All" tab takes index 0, so category i sits at tab i + 1; tabs[2] below is therefore
        // Categories[1].
        Assert.Equal(["All", .. Rules.Categories.Select(c => c.DisplayName)], tabs.Select(t => t.CategoryText!.Value));
        Assert.True(tabs[0].IsSelected);
        Assert.Equal(1, tabs.Count(t => t.IsSelected));
        Assert.Equal(Rules.AllLevels, Library.LevelListHandler!.DataObjects);
        Assert.True(Rules.AllLevels.Count > 200);

        // Tapping another tab shows its pictures from the top; tapping the selected one changes nothing.
        ScrollGrid(-1500f);
        // The grid was scrolled down just before, so the zero offset checked below can only come
        // from the tab change putting the list back to its top.
        ClickCentre(tabs[2].RectT!);
        Assert.Equal(2, Library.ActiveCategoryIndex);
        Assert.Equal(Rules.Categories[1].Levels, Library.LevelListHandler.DataObjects);
        Assert.Equal(0f, Library.LevelListContainer!.Object.GetComponent<UIRect>()!.AnchoredPosition.Y);
        ScrollGrid(-300f);
        // The offset grows as the list moves down. It may still coast further after this reading,
        // so the check below refuses only a smaller value, with 0.01 for rounding.
        var scrolled = Library.LevelListContainer.Object.GetComponent<UIRect>()!.AnchoredPosition.Y;
        ClickCentre(tabs[2].RectT!);
        Assert.True(Library.LevelListContainer.Object.GetComponent<UIRect>()!.AnchoredPosition.Y >= scrolled - 0.01f, "the list went back to its top");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void CellsRecycledWhileTheirThumbnailsAreDrawnNeverShowAnotherPictureAndNothingIsParsed()
    {
        // Fling down the grid a screen at a time without waiting for the thumbnails.
        for (var i = 0; i < 8; i++)
        {
            // With settle at 1 each drag gets 8 frames instead of the usual 37, so cells are
            // reused while their thumbnails are still being made.
            ScrollGrid(-700f, settle: 1);
        }

        // The fling coasts on after the last drag and brings in cells of its own, so both have to settle.
        Assert.True(host.StepUntil(
            () => Library.LevelListScrollView!.Velocity == Vector2.Zero && LoadManager.Instance!.ActiveLoadingOperations.Count == 0 && LoadManager.Instance.QueuedLoadingOperations.Count == 0,
            TimeSpan.FromSeconds(20)));
        // Waited for only after the scrolling and the loads have ended, since a moving grid could
        // still bring in cells that queue more thumbnails.
        Assert.True(host.StepUntil(() => ThumbnailRenderer.Instance!.Queue.Count == 0, TimeSpan.FromSeconds(20)));
        host.StepFrames(5);

        var handler = Library.LevelListHandler!;
        var shown = 0;
        for (var i = 0; i < handler.Placeholders.Count; i++)
        {
            // Placeholder i stands for DataObjects[i] and holds a cell as its child only while
            // that item is shown, so an empty one is skipped.
            var cells = handler.Placeholders[i].Object.Children;
            if (cells.Count == 0)
            {
                continue;
            }

            shown++;
            var cell = cells[0].GetComponent<LevelListItem>()!;
            var level = handler.DataObjects[i];
            // A recycled cell can be wrong in several places, so the cell's id, the thumbnail's
            // level and the key of the texture really shown are each compared with the level at
            // this index.
            Assert.Equal(level.Id, cell.LevelId);
            Assert.False(cell.IsLoading);
            Assert.False(cell.LoadingIndicator!.Active);
            Assert.Same(level, cell.Thumbnail!.LevelData);
            Assert.NotNull(cell.Thumbnail.Texture);
            Assert.Equal(level.Id, cell.Thumbnail.ShownKey.LevelId);
        }

        // Guards the loop above, which would pass without checking anything if no placeholder held
        // a cell.
        Assert.InRange(shown, 6, 30);

        // Thumbnails are drawn from the pictures' files: a fling parses no picture at all.
        Assert.DoesNotContain(Rules.AllLevels, l => l.LevelFileData != null);
    }

    [Fact]
    public void ATapOnAPictureWhoseThumbnailIsStillQueuedSetsItUpAtOnceAheadOfTheQueue()
    {
        // The wheel jumps the grid by whole rows at once: the new cells' thumbnails queue behind one upload a frame.
        var view = Library.LevelListScrollView!.View!;
        var centre = view.LocalToScreen(view.Rect.Center);
        host.Script.Move(centre).Scroll(new Vector2(0f, -12f)).NextFrame();
        // A single frame only: further frames would let the queue drain, and no waiting cell would
        // be left to tap.
        host.Step();
        var renderer = ThumbnailRenderer.Instance!;
        var handler = Library.LevelListHandler!;
        // Both ends are included, hence the + 1: a top of 4 and a bottom of 9 give the six indices
        // 4 to 9.
        var waiting = Enumerable.Range(handler.TopItemIndex, handler.BottomItemIndex - handler.TopItemIndex + 1)
            .Select(i => VisibleCell(handler, handler.DataObjects[i]))
            .Where(c => c.Thumbnail!.IsWaiting && renderer.Queue.Contains(c.Thumbnail))
            .ToList();
        // At least two, so that the queue holds another thumbnail besides that of the tapped cell.
        Assert.True(waiting.Count >= 2, $"{waiting.Count} queued thumbnails");
        var cell = waiting[^1];
        var level = handler.DataObjects[handler.DataObjects.ToList().FindIndex(l => l.Id == cell.LevelId)];
        // Shows that the picture has not been parsed yet, so the tap below has to load it itself.
        Assert.Null(level.LevelFileData);

        // The cell's tap handler: the picture is set up before the handler returns, whatever the queue holds.
        LevelListItem.SelectLevel(level);
        // No frame is stepped between the tap and these checks, so they hold only if the whole
        // load and set-up ran inside SelectLevel.
        Assert.Same(level, Rules.ActiveLevelData);
        Assert.False(Rules.IsLevelLoading);
        Assert.NotEmpty(Game.ColorList!.ColorListItems);
        Assert.Empty(LoadManager.Instance!.ActiveLoadingOperations);
        // The other thumbnails are still waiting, which shows that the picture did not get its
        // turn by emptying the queue first.
        Assert.NotEmpty(renderer.Queue);
        host.Step();
        Assert.True(Game.PictureArea!.PictureCreator!.PictureImages[0].Mesh.VertexCount > 0);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void MyWorksAddsAPlayedPictureAtTheEndMovesAFinishedOneToTheFrontAndShowsTheMessageWhenEmpty()
    {
        Assert.Empty(MyWorks.MyWorksLevelDatas);
        Assert.True(MyWorks.MsgInfo!.Active);

        var mosaic = Rules.AllLevels.First(l => l.Id == ColouringPicture.Id);
        var other = Rules.AllLevels.First(l => l.Id == "lion");
        // The colouring order matters: the lion is played first, so it is expected first until the
        // mosaic is finished.
        ColourOne(other);
        ColourOne(mosaic);
        Assert.Equal([other, mosaic], MyWorks.MyWorksLevelDatas);
        Assert.False(MyWorks.MsgInfo.Active);

        // Colour skips the region that ColourOne has already done, so this call finishes the rest
        // and triggers the move to the front.
        ColourAll(mosaic);
        Assert.Equal([mosaic, other], MyWorks.MyWorksLevelDatas);

        Rules.DeleteLevelSaveData(mosaic);
        Rules.DeleteLevelSaveData(other);
        Assert.Empty(MyWorks.MyWorksLevelDatas);
        Assert.True(MyWorks.MsgInfo.Active);
    }

    [Fact]
    public void APictureColouredToTheEndShowsTheCompletionPanelOnceWithItsAwardsAndIsMarkedInBothGrids()
    {
        // The balance is read before playing, so the award is checked as a difference and does not
        // depend on the starting amount.
        var coins = CurrencyManager.Instance!.GetAmount("coins");
        var completions = 0;
        GameEventManager.Instance!.RegisterEventHandler(GameEventManager.LevelCompletedEvent, (_, _) => completions++);
        var mosaic = Rules.AllLevels.First(l => l.Id == ColouringPicture.Id);

        // The player's own pictures pay nothing; this one is given a price so that the award shows.
        Assert.Equal(0, mosaic.CoinsToAward);
        // Has to be set before the picture is finished, as the award is paid on completion.
        mosaic.CoinsToAward = 25;
        OpenFromLibrary(mosaic);
        Assert.Equal("game", Screens.CurrentScreenId);
        Assert.Equal(ColouringPicture.Name, Game.TitleText!.Value);
        Assert.Equal("0 / 8", Game.ProgressText!.Value);

        for (var tile = 0; tile < ColouringPicture.Tiles.Length; tile++)
        {
            // A negative entry marks a tile with no colour to fill, which is left untapped.
            var color = ColouringPicture.Tiles[tile];
            if (color >= 0)
            {
                // Compared before each tile, so neighbouring tiles of one colour need one tap on
                // the list, and a selection that changed by itself is put right.
                if (Game.ColorList!.SelectedColorIndex != color)
                {
                    ClickCentre(Game.ColorList.ColorListItems[color].RectT!);
                }

                TapTile(tile);
            }
        }

        Assert.Equal("8 / 8", Game.ProgressText.Value);
        Assert.True(Game.IsCompletionShown);
        // Gives the fades between the gameplay and completion panels time to end before their
        // opacities are compared.
        host.StepFrames(40);
        Assert.Equal(1f, Game.LevelCompleteUI!.Opacity, 3);
        Assert.True(Game.LevelCompleteUI.Interactable);
        Assert.Equal(0f, Game.GameplayUI!.Opacity, 3);
        Assert.False(Game.GameplayUI.Interactable);
        Assert.True(Game.AwardedCoinsTextContainer!.Active);
        Assert.Equal("25", Game.AwardedCoinsAmountText!.Value);
        Assert.Equal(coins + 25, CurrencyManager.Instance.GetAmount("coins"));

        // Taps on the finished picture change nothing and never show the panel again.
        TapTile(0);
        // The handler has counted since before the picture was opened, so 1 covers both the
        // completion itself and the extra tap.
        Assert.Equal(1, completions);

        // Back in the library the cell shows its check; my works lists it first.
        host.Script.Press(Key.Escape);
        host.StepFrames(30);
        Assert.Equal("main", Screens.CurrentScreenId);
        var cell = VisibleCell(Library.LevelListHandler!, mosaic);
        Assert.True(cell.CompletedIndicator!.Active);
        Assert.Same(mosaic, MyWorks.MyWorksLevelDatas[0]);
    }

    [Fact]
    public void NextPictureFromTheCompletionPanelStartsTheNextUnfinishedUnlockedPicture()
    {
        var mosaic = Rules.AllLevels.First(l => l.Id == ColouringPicture.Id);
        ColourAll(mosaic);
        // Colour put the previous active level back, so the finished picture still has to be
        // started; the panel then comes up without any tap.
        Rules.StartLevel(mosaic);
        Assert.True(host.StepUntil(() => Game.IsCompletionShown, TimeSpan.FromSeconds(10)));
        host.StepFrames(40);

        Game.OnNextPictureButtonClicked();
        // The finished picture can satisfy the first condition on its own, as ColourAll loaded its
        // data; the hidden panel is what tells that the next one has taken over.
        Assert.True(host.StepUntil(() => Rules.ActiveLevelData?.LevelFileData != null && !Game.IsCompletionShown, TimeSpan.FromSeconds(10)));
        var next = Rules.ActiveLevelData!;
        Assert.NotSame(mosaic, next);
        Assert.False(next.LevelSaveData.IsCompleted);
        // A locked picture is acceptable only when the save data records that it has been
        // unlocked.
        Assert.True(!next.Locked || next.LevelSaveData.IsUnlocked);
        Assert.Equal("game", Screens.CurrentScreenId);
        Assert.Equal(1f, Game.GameplayUI!.Opacity);
    }

    [Fact]
    public void ProgressIsKeptAcrossRunsAndTheCellsAndMyWorksShowItAtStart()
    {
        var first = Rules.Categories[0].Levels[0];
        ColourOne(first);
        // Closing the host writes the save that the next one reads from the same data folder.
        host.Dispose();
        host = Open();

        // The new run builds its own level objects, so the level is fetched again and matched to
        // the old one by id, not by reference.
        var played = Rules.Categories[0].Levels[0];
        Assert.Equal(first.Id, played.Id);
        Assert.True(Rules.IsLevelPlaying(played.Id));
        Assert.Equal([played], MyWorks.MyWorksLevelDatas);
        ShowCategoryOf(played);
        Assert.True(VisibleCell(Library.LevelListHandler!, played).PlayedIndicator!.Active);
    }

    private HeadlessHost Open()
    {
        var h = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        Assert.True(Launcher.LoadStartScene(h, null));
        h.StepFrames(3);
        // The frames before this let the loads begin; an empty list would also end the wait if
        // nothing had started yet.
        Assert.True(h.StepUntil(() => LoadManager.Instance!.ActiveLoadingOperations.Count == 0, TimeSpan.FromSeconds(20)));
        h.StepFrames(30);
        return h;
    }

    private void ClickCentre(UIRect rect)
    {
        host.Script.Click(rect.LocalToScreen(rect.Rect.Center)).NextFrame();
        host.StepFrames(3);
    }

    /// <summary>
    /// dy is in screen pixels, where y grows downwards, so a negative value drags up and moves
    /// further down the list. The settle frames are added to a fixed seven.
    /// </summary>
    private void ScrollGrid(float dy, int settle = 30)
    {
        var view = Library.LevelListScrollView!.View!;
        var centre = view.LocalToScreen(view.Rect.Center);
        host.Script.Drag(centre, centre + new Vector2(0f, dy), 5).NextFrame();
        host.StepFrames(7 + settle);
    }

    private void OpenFromLibrary(LevelData level)
    {
        ShowCategoryOf(level);
        ClickCentre(VisibleCell(Library.LevelListHandler!, level).RectT!);
        // Waits for the level to be active, parsed and no longer loading, as each of these alone
        // can hold too early.
        Assert.True(host.StepUntil(() => Rules.ActiveLevelData == level && level.LevelFileData != null && !Rules.IsLevelLoading, TimeSpan.FromSeconds(10)));
        host.StepFrames(30);
    }

    // The tab row scrolls sideways, so a far tab is pressed through its button rather than at a point on screen.
    private void ShowCategoryOf(LevelData level)
    {
        // The + 1 steps over the "All" tab. A level in no category gives -1 and so selects tab 0,
        // which lists everything.
        var category = Rules.Categories.FindIndex(c => c.Levels.Contains(level));
        Library.ActiveCategoryListItems[category + 1].UIButton!.Click();
        host.StepFrames(30);
    }

    private static LevelListItem VisibleCell(RecyclableListHandler<LevelData> handler, LevelData level)
    {
        var i = handler.DataObjects.ToList().IndexOf(level);
        // Fails here with a clear range message when the level is scrolled out of view; otherwise
        // its placeholder would have no child to read.
        Assert.InRange(i, handler.TopItemIndex, handler.BottomItemIndex);
        return handler.Placeholders[i].Object.Children[0].GetComponent<LevelListItem>()!;
    }

    private void TapTile(int tile)
    {
        var (x, y) = ColouringPicture.TileCentre(tile);
        var container = Game.PictureArea!.PictureContainer!;
        // Picture coordinates start at a corner while the container's local ones start at its
        // centre, so half the size is taken off: a point at Size / 2 lands on local 0. Both axes
        // run the same way, so y is not flipped.
        var screen = container.LocalToScreen(new Vector2(x + 30 - (ColouringPicture.Size / 2f), y + 50 - (ColouringPicture.Size / 2f)));
        host.Script.Click(screen).NextFrame();
        host.StepFrames(3);
    }

    private void ColourOne(LevelData level) => Colour(level, 1);

    private void ColourAll(LevelData level) => Colour(level, int.MaxValue);

    // Colours regions through the game's rules, as taps on the game screen would.
    private void Colour(LevelData level, int count)
    {
        var done = false;
        // A return of 0 counts as loaded already; any other value leaves done false until the
        // callback sets it during the frames stepped below.
        done = LoadManager.Instance!.Load(level, (_, _) => done = true) == 0;
        Assert.True(host.StepUntil(() => done, TimeSpan.FromSeconds(10)));
        // TryColorRegion takes no level and works on the active one, so this level is swapped in
        // for the loop and the previous one put back afterwards.
        var before = Rules.ActiveLevelData;
        Rules.ActiveLevelData = level;
        // The filter runs lazily, testing each region just before its turn. Regions with a
        // negative colour index cannot be coloured and are left out; when none remain the loop
        // does nothing.
        foreach (var region in level.LevelFileData!.Regions.Where(r => r.ColorIndex >= 0 && !level.LevelSaveData.ColoredRegions.Contains(r.Id)).Take(count))
        {
            var pixel = InsidePixel(region);
            Assert.True(Rules.TryColorRegion(pixel.X, pixel.Y, region.ColorIndex, out _, out _, out _), $"region {region.Id} of {level.Id}");
        }

        Rules.ActiveLevelData = before;
    }

    // The centroid of the region's first triangle: inside the region whatever its shape.
    private static (int X, int Y) InsidePixel(Region region)
    {
        var t = region.Triangles;
        var c = (region.Points[t[0]] + region.Points[t[1]] + region.Points[t[2]]) / 3f;
        // Points are relative to the corner of the bounds, so that corner is added before rounding
        // down. With a corner of (10, 20) and a triangle (0, 0), (30, 0), (30, 30), the centroid
        // (20, 10) gives pixel (30, 30).
        return ((int)MathF.Floor(region.Bounds.MinX + c.X), (int)MathF.Floor(region.Bounds.MinY + c.Y));
    }
}
