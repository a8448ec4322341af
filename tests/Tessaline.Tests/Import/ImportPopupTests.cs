/*
 * Drives the import feature through the shipped start scene as a player would, with scripted
 * clicks and file drops. The constructor loads the scene and lets it settle, and each test then
 * acts through host.Script and steps frames until the popup, the screen or MyPictures shows the
 * outcome. Nothing moves between steps, so an action must be followed by frames before its effect
 * is checked. The managers are reached through static instances, which belong to the host started
 * last.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Import;

/// <summary>The shipped start scene, headless: the import button and popup, a file dropped on the library page.</summary>
public sealed class ImportPopupTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TestWorld world = new();
    private readonly HeadlessHost host;

    public ImportPopupTests()
    {
        // LaunchOptions.Current is static and could carry a value over from earlier code in the
        // same process, so it is cleared before the scene loads.
        LaunchOptions.Current = null;
        host = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        Assert.True(Launcher.LoadStartScene(host, null));
        host.StepFrames(3);
        // Waits for the loads that the start scene sets off; the thirty frames after it give the
        // screens time to settle before a test clicks anything.
        Assert.True(host.StepUntil(() => LoadManager.Instance!.ActiveLoadingOperations.Count == 0, Timeout));
        host.StepFrames(30);
    }

    private ImportPopup Popup => host.Scene.FindComponent<ImportPopup>()!;

    private LibraryScreen Library => host.Scene.FindComponent<LibraryScreen>()!;

    public void Dispose()
    {
        // The host goes first, because it was given the data folder that world provides.
        host.Dispose();
        world.Dispose();
    }

    [Fact]
    public void TheImportButtonOpensThePopupAndARefusedPathIsExplainedThereWithNothingAdded()
    {
        // The number of categories before the import, compared at the end to show that a refused
        // file adds none.
        var shipped = GameManager.Instance!.Categories.Count;
        var button = Library.Object.Find("Import")!.GetComponent<UIRect>()!;
        // The click lands on the button's centre in screen coordinates, so it takes the same route
        // as real input and would miss a button that is covered or misplaced.
        host.Script.Click(button.LocalToScreen(button.Rect.Center)).NextFrame();
        host.StepFrames(20);
        Assert.Equal(Quorvel.Popup.State.Shown, Popup.CurrentState);
        Assert.Equal(ImportPopup.Hint, Popup.StatusText!.Value);

        Popup.PathField!.Value = Path.Combine(world.DataPath, "no-such-image.png");
        Popup.StartImport();
        Assert.True(host.StepUntil(() => !MyPictures.Instance!.IsImporting, Timeout));
        host.StepFrames(2);

        // The popup stays open after a refusal and shows the reason in its error colour, so the
        // player can correct the path.
        Assert.Equal(ImportMessages.NotFound, Popup.StatusText.Value);
        Assert.Equal(Popup.ErrorColor, Popup.StatusText.Color);
        Assert.Equal(Quorvel.Popup.State.Shown, Popup.CurrentState);
        Assert.Equal(shipped, GameManager.Instance.Categories.Count);
    }

    [Fact]
    public void AFileDroppedOnTheLibraryIsImportedAndOpensWhileADropElsewhereIsIgnored()
    {
        var source = Path.Combine(world.DataPath, "..", "blocks.png");
        File.WriteAllBytes(source, ImportImages.Blocks());
        // Chosen before the drop, so the detail saved in my-pictures.json below shows that a
        // dropped file uses the popup's setting.
        Popup.ChooseLow();

        // A small image may be made within the frames the popup takes to open, so only the outcome is certain.
        var opened = false;
        host.Script.Drop(source).NextFrame();
        // The condition runs on each poll, and |= remembers that the popup was seen even if it has
        // closed by the time the game screen appears. The popup test stands on the left so that &&
        // cannot skip it.
        Assert.True(host.StepUntil(
            () => (opened |= Popup.CurrentState != Quorvel.Popup.State.Hidden) && ScreenManager.Instance!.CurrentScreenId == "game",
            Timeout));
        var level = GameManager.Instance!.ActiveLevelData!;
        Assert.True(MyPictures.Instance!.IsMyPicture(level));
        Assert.Contains("detail\": \"low", File.ReadAllText(Path.Combine(world.DataPath, "my-pictures.json")));
        host.StepFrames(20);
        Assert.Equal(Quorvel.Popup.State.Hidden, Popup.CurrentState);

        // The library gained a tab for the new category, and the tab lists the picture.
        var tabs = Library.ActiveCategoryListItems;
        Assert.Equal("My pictures", tabs[^1].CategoryText!.Value);
        // The new category is the last one, so its tab has the highest index.
        Library.OnCategoryListItemSelected(tabs.Count - 1, null);
        Assert.Equal([level], Library.LevelListHandler!.DataObjects);

        // On the game screen a drop does nothing.
        host.Script.Drop(source).NextFrame();
        // Five frames give an import time to start, so finding none means that the drop was
        // ignored.
        host.StepFrames(5);
        Assert.False(MyPictures.Instance.IsImporting);
        Assert.Equal(Quorvel.Popup.State.Hidden, Popup.CurrentState);
    }

    [Fact]
    public void AFileDroppedOnTheOpenPopupGoesIntoItAndIsImported()
    {
        var source = Path.Combine(world.DataPath, "..", "drawing.svg");
        File.WriteAllText(source, ImportImages.Svg);
        var button = Library.Object.Find("Import")!.GetComponent<UIRect>()!;
        host.Script.Click(button.LocalToScreen(button.Rect.Center)).NextFrame();
        host.StepFrames(20);
        Assert.Equal(Quorvel.Popup.State.Shown, Popup.CurrentState);

        host.Script.Drop(source).NextFrame();
        Assert.True(host.StepUntil(() => ScreenManager.Instance!.CurrentScreenId == "game", Timeout));
        Assert.True(MyPictures.Instance!.IsMyPicture(GameManager.Instance!.ActiveLevelData!));
        // The display name comes from the file name without its extension, with a capital first
        // letter: drawing.svg gives Drawing.
        Assert.Equal("Drawing", GameManager.Instance.ActiveLevelData!.DisplayName);
    }
}
