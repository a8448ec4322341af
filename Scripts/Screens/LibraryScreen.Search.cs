using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The library page's search: the box filters every picture by name and tags as the player types.</summary>
public sealed partial class LibraryScreen
{
    private readonly List<LevelData> searchResults = [];
    private SearchFilter<LevelData>? searchFilter;
    private List<LevelData>? searchedLevels;
    private string noResultsPattern = string.Empty;
    private bool searching;

    /// <summary>A button in the box, shown while it holds text, that empties it.</summary>
    public SceneObject? SearchClearButton { get; set; }

    /// <summary>Whether the grid shows the matches of a search rather than a category.</summary>
    public bool IsSearching => searching;

    /// <summary>The pictures the current search found, name matches first.</summary>
    public IReadOnlyList<LevelData> SearchResults => searchResults;

    /// <summary>The search box's text changed: a word filters every category, a blank box shows the selected tab again.</summary>
    public void OnSearchChanged(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (SearchClearButton != null)
        {
            SearchClearButton.Active = query.Length > 0;
        }

        if (SearchFilter<LevelData>.IsBlank(query))
        {
            if (searching)
            {
                searching = false;
                searchResults.Clear();
                ShowNoResults(false, string.Empty);
                SetupLibraryList();
            }

            return;
        }

        searching = true;
        Filter().Filter(query, searchResults);
        ShowLevels(searchResults);
        ShowNoResults(searchResults.Count == 0, query.Trim());
    }

    /// <summary>The clear button was pressed: the box empties and the selected tab shows again.</summary>
    public void OnSearchCleared()
    {
        if (SearchField != null)
        {
            SearchField.Value = string.Empty;
        }
        else
        {
            OnSearchChanged(string.Empty);
        }
    }

    private void SetupSearch()
    {
        noResultsPattern = NoResultsText?.Value ?? string.Empty;
        ShowNoResults(false, string.Empty);
        if (SearchField != null)
        {
            SearchField.OnValueChanged.AddListener(OnSearchChanged);

            // Folded while the page is built, so the first key costs no more than the others.
            Filter();
        }
    }

    // Empties the box without a second refill of the grid; true when a search was showing.
    private bool ClearSearch()
    {
        if (!searching)
        {
            return false;
        }

        searching = false;
        searchResults.Clear();
        SearchField?.SetValueWithoutNotify(string.Empty);
        SearchField?.Blur();
        if (SearchClearButton != null)
        {
            SearchClearButton.Active = false;
        }

        ShowNoResults(false, string.Empty);
        return true;
    }

    private SearchFilter<LevelData> Filter()
    {
        // Built on the first search; a catalogue that has grown since (pictures of the player's own) is folded again.
        var all = GameManager.Exists() ? GameManager.Instance!.AllLevels : [];
        if (searchFilter == null || !ReferenceEquals(searchedLevels, all) || searchFilter.Count != all.Count)
        {
            searchFilter = new SearchFilter<LevelData>(all, l => l.DisplayName, l => l.Tags);
            searchedLevels = all;
        }

        return searchFilter;
    }

    private void ShowNoResults(bool show, string query)
    {
        if (NoResultsMessage != null)
        {
            NoResultsMessage.Active = show;
        }

        if (show && NoResultsText != null)
        {
            NoResultsText.Value = noResultsPattern.Replace("{0}", query, StringComparison.Ordinal);
        }
    }
}
