/*
 * Runs the shipped start scene on a headless host and checks what the library grid shows after
 * typing, clearing and changing tabs. The constructor loads the scene and lets it settle for ten
 * frames; the tests then queue input on the host's script or click a tab's button, step frames and
 * compare the grid with the game manager's levels. The expected search results come from Matching,
 * which states the search rule a second time, so a change to the rule has to be made there too.
 */
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Screens;

/// <summary>The library's search box in the shipped start scene, headless: typed keys filter the recycled grid.</summary>
public sealed class LibrarySearchTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LogRecorder log = new();
    private readonly HeadlessHost host;

    public LibrarySearchTests()
    {
        // The launch options are static, so a value left by another test would otherwise carry
        // over into this scene.
        LaunchOptions.Current = null;
        host = new HeadlessHost(new HostOptions { ResourcesPath = RepositoryPaths.Resources, DataPath = world.DataPath });
        Assert.True(Launcher.LoadStartScene(host, null));
        host.StepFrames(10);
    }

    private LibraryScreen Library => host.Scene.FindComponent<LibraryScreen>()!;

    private RecyclableListHandler<LevelData> Grid => Library.LevelListHandler!;

    private GameManager Rules => GameManager.Instance!;

    public void Dispose()
    {
        // The host is disposed before the world because it was given the world's data path to work
        // in.
        host.Dispose();
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void EveryTypedKeyFiltersTheGridOverEveryCategoryOnTheNextFrame()
    {
        // Item 0 is the tab for all pictures, so item 2 is Categories[1]. Starting from a narrower
        // tab shows that the search covers all levels and not just the selected category.
        Library.ActiveCategoryListItems[2].UIButton!.Click();
        host.StepFrames(2);
        ClickSearchBox();

        // Each pair is the key to type and the whole query after it. "snow " splits into the same
        // single word as "snow", so the space must leave the results unchanged, while "snow m"
        // also needs a word starting with m.
        foreach (var (key, query) in new[] { ("s", "s"), ("n", "sn"), ("o", "sno"), ("w", "snow"), (" ", "snow "), ("m", "snow m") })
        {
            host.Script.Type(key).NextFrame();
            // Just one frame is stepped per key, so a filter that lagged a frame behind the typing
            // would fail here.
            host.Step();
            AssertGridShows(Matching(query), query);
        }

        // Backspace widens the search again, within the same frame.
        host.Script.Press(Key.Backspace).NextFrame();
        host.Step();
        AssertGridShows(Matching("snow "), "snow ");
        Assert.False(Library.NoResultsMessage!.ActiveInHierarchy);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASearchThatFindsNothingSaysSoAndClearingItRestoresTheSelectedTab()
    {
        Library.ActiveCategoryListItems[3].UIButton!.Click();
        host.StepFrames(2);
        ClickSearchBox();
        host.Script.Type("Crème").NextFrame();
        host.Step();
        Assert.Empty(Grid.DataObjects);
        // Placeholders are pooled, so those used by the earlier tab have to be switched off when
        // no data is left.
        Assert.All(Grid.Placeholders, p => Assert.False(p.Object.Active));
        Assert.True(Library.NoResultsMessage!.ActiveInHierarchy);
        Assert.Equal("No pictures for \u201CCrème\u201D", Library.NoResultsText!.Value);

        // The clear button empties the box and the third category is back, still selected.
        var clear = Library.SearchClearButton!;
        Assert.True(clear.ActiveInHierarchy);
        var rect = clear.GetComponent<UIRect>()!;
        // The click goes through scripted input at the button's centre on the screen, so it also
        // needs the button to be reachable there, unlike the tabs, whose Click is called directly.
        host.Script.Click(rect.LocalToScreen(rect.Rect.Center)).NextFrame();
        host.StepFrames(2);
        Assert.Equal("", Library.SearchField!.Value);
        Assert.False(Library.IsSearching);
        Assert.False(Library.NoResultsMessage.ActiveInHierarchy);
        Assert.False(clear.ActiveInHierarchy);
        Assert.Equal(3, Library.ActiveCategoryIndex);
        // Tab 3 maps to Categories[2] because tab 0 holds all the levels.
        Assert.Equal(Rules.Categories[2].Levels, Grid.DataObjects);
        AssertVisibleCellsShowTheData();
    }

    [Fact]
    public void ATabPressedDuringASearchEndsItAndShowsThatTab()
    {
        ClickSearchBox();
        host.Script.Type("fruit").NextFrame();
        host.Step();
        Assert.True(Library.IsSearching);
        Assert.NotEmpty(Grid.DataObjects);

        // Even the tab already selected shows its own pictures again.
        Library.ActiveCategoryListItems[0].UIButton!.Click();
        host.StepFrames(2);
        Assert.False(Library.IsSearching);
        Assert.Equal("", Library.SearchField!.Value);
        Assert.Equal(Rules.AllLevels, Grid.DataObjects);

        ClickSearchBox();
        host.Script.Type("fruit").NextFrame();
        host.Step();
        Library.ActiveCategoryListItems[4].UIButton!.Click();
        host.StepFrames(2);
        // This time a different tab ends the search: item 4 has to show Categories[3], with no
        // trace of the "fruit" filter.
        Assert.Equal(Rules.Categories[3].Levels, Grid.DataObjects);
        Assert.Equal(4, Library.ActiveCategoryIndex);
    }

    // The shipped pictures whose name or tags hold each word as the start of a word, name matches first.
    private List<LevelData> Matching(string query)
    {
        var words = query.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Names and tags are split at hyphens as well as spaces, so a name such as "Snow-Man" is
        // found by "m".
        static string[] Split(string text) => text.ToLowerInvariant().Split([' ', '-'], StringSplitOptions.RemoveEmptyEntries);
        // Each query word must begin some word of the picture; the order of the words doesn't
        // matter, and two query words may match the same one.
        bool All(IEnumerable<string> own) => words.All(w => own.Any(o => o.StartsWith(w, StringComparison.Ordinal)));
        var byName = Rules.AllLevels.Where(l => All(Split(l.DisplayName))).ToList();
        // The second group lets the query words be spread over name and tags, so one may match the
        // name and another a tag. Levels already found by name are left out, and both groups keep
        // the order of AllLevels.
        return [.. byName, .. Rules.AllLevels.Where(l => !byName.Contains(l) && All(Split(l.DisplayName).Concat(l.Tags.SelectMany(Split))))];
    }

    private void AssertGridShows(List<LevelData> expected, string query)
    {
        // An empty expectation would let a search that finds nothing pass, so the query itself is
        // checked first.
        Assert.True(expected.Count > 0, $"\"{query}\" should find shipped pictures");
        Assert.Equal(expected, Grid.DataObjects);
        AssertVisibleCellsShowTheData();
    }

    private void AssertVisibleCellsShowTheData()
    {
        var shown = 0;
        for (var i = 0; i < Grid.Placeholders.Count; i++)
        {
            var placeholder = Grid.Placeholders[i].Object;
            // Placeholder i stands for data object i, so those past the end of the data must be
            // inactive.
            Assert.Equal(i < Grid.DataObjects.Count, placeholder.Active);
            // An active placeholder without a cell is passed over; only those holding one are
            // compared with their level.
            if (placeholder.Active && placeholder.Children.Count == 1)
            {
                Assert.Equal(Grid.DataObjects[i].Id, placeholder.Children[0].GetComponent<LevelListItem>()!.LevelId);
                shown++;
            }
        }

        // This keeps the loop from passing without having compared anything. With one result one
        // cell must be shown, with ten at least three.
        Assert.True(shown >= System.Math.Min(3, Grid.DataObjects.Count), $"{shown} cells shown");
    }

    private void ClickSearchBox()
    {
        var rect = Library.SearchField!.Object.GetComponent<UIRect>()!;
        host.Script.Click(rect.LocalToScreen(rect.Rect.Center)).NextFrame();
        host.StepFrames(2);
        // Typed keys are only meaningful once the field has focus, so a missed click fails here
        // and not later as a wrong result.
        Assert.True(Library.SearchField.IsFocused);
    }
}
