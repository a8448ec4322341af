using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Links the library page to the player's pictures: a file dropped on the page opens the import, and the grid follows added and deleted pictures.</summary>
public sealed class LibraryImport : Component
{
    private MyPictures? pictures;
    private bool listening;

    /// <summary>The library page.</summary>
    public LibraryScreen? Library { get; set; }

    /// <summary>The id of the import popup.</summary>
    public string PopupId { get; set; } = "import";

    /// <summary>Whether the library page is the one in view on the main screen.</summary>
    public bool IsLibraryInView =>
        Library != null && ScreenManager.Exists() && ScreenManager.Instance!.CurrentScreen is MainScreen main
        && main.CurrentSubScreen?.Screen == Library;

    /// <summary>Opens the import popup for the first dropped file when the library page is in view and no other popup is open.</summary>
    /// <remarks>Dropped while the import popup is open, the file goes into it and its picture is made.</remarks>
    public void OnFilesDropped(IReadOnlyList<string> files)
    {
        if (files.Count == 0 || !IsLibraryInView || !PopupManager.Exists())
        {
            return;
        }

        var popups = PopupManager.Instance!;
        var open = popups.ActivePopups;
        var import = popups.GetPopupById(PopupId) as ImportPopup;
        if (open.Count > 1 || (open.Count == 1 && (open[0] != import || import.CurrentState != Popup.State.Shown)))
        {
            return;
        }

        if (files.Count > 1)
        {
            Logger.Log($"[LibraryImport] {files.Count} files dropped; the first is imported.");
        }

        if (open.Count == 1)
        {
            import!.ImportFile(files[0]);
        }
        else
        {
            popups.Show(PopupId, [files[0]]);
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        App.Host.UI.FilesDropped.AddListener(OnFilesDropped);
        listening = true;
        pictures = MyPictures.Exists() ? MyPictures.Instance : null;
        pictures?.PictureAdded.AddListener(OnPicturesChanged);
        pictures?.PictureRemoved.AddListener(OnPicturesChanged);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (listening && App.IsRunning)
        {
            App.Host.UI.FilesDropped.RemoveListener(OnFilesDropped);
        }

        pictures?.PictureAdded.RemoveListener(OnPicturesChanged);
        pictures?.PictureRemoved.RemoveListener(OnPicturesChanged);
        pictures = null;
    }

    // A new category needs its tab; otherwise the grid alone takes the changed list.
    private void OnPicturesChanged(LevelData level)
    {
        if (Library == null)
        {
            return;
        }

        var categories = GameManager.Exists() ? GameManager.Instance!.Categories.Count : 0;
        if (Library.ActiveCategoryListItems.Count != categories + 1)
        {
            Library.SetupCategoryList();
        }

        Library.SetupLibraryList();
    }
}
