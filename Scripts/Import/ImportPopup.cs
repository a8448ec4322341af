using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The popup "import": a path field, the detail choice, a progress bar and the outcome of the import.</summary>
/// <remarks>
/// Its input data may be [string path] (a file dropped on the library page), which starts the import at once with
/// the chosen detail. When the picture is ready the popup closes with the action "play" and the picture opens; a
/// refused file leaves the popup open with the reason. Closing it during an import lets the import finish into
/// "My pictures" without opening the picture.
/// </remarks>
public sealed class ImportPopup : Popup
{
    /// <summary>The status line before an import.</summary>
    public const string Hint = "Type the path of a PNG, JPEG or SVG image, or drop one on the window.";

    /// <summary>The status line while the picture is being made.</summary>
    public const string Working = "Making your picture…";

    private ImportDetail detail = ImportDetail.Medium;
    private float shownProgress;

    /// <summary>The field the path is typed or pasted into.</summary>
    public TextField? PathField { get; set; }

    /// <summary>The bar that fills as the picture is made.</summary>
    public ProgressBar? ProgressBar { get; set; }

    /// <summary>The status line: a hint, the progress or the reason a file was refused.</summary>
    public Text? StatusText { get; set; }

    /// <summary>The start button, inactive while an import runs.</summary>
    public Button? ImportButton { get; set; }

    /// <summary>The backgrounds of the three detail choices, low to high.</summary>
    public List<Graphic> DetailChoices { get; set; } = [];

    /// <summary>The colour of a detail choice that is not chosen.</summary>
    public Color ChoiceColor { get; set; } = Color.White;

    /// <summary>The colour of the chosen detail.</summary>
    public Color ChosenColor { get; set; } = new(0.86f, 0.89f, 0.98f, 1f);

    /// <summary>The status line's colour.</summary>
    public Color StatusColor { get; set; } = new(0.5f, 0.52f, 0.6f, 1f);

    /// <summary>The status line's colour for a refused file.</summary>
    public Color ErrorColor { get; set; } = new(0.89f, 0.36f, 0.36f, 1f);

    /// <summary>The detail the next import uses.</summary>
    public ImportDetail Detail => detail;

    /// <summary>Chooses low detail.</summary>
    public void ChooseLow() => Choose(ImportDetail.Low);

    /// <summary>Chooses medium detail.</summary>
    public void ChooseMedium() => Choose(ImportDetail.Medium);

    /// <summary>Chooses high detail.</summary>
    public void ChooseHigh() => Choose(ImportDetail.High);

    /// <summary>Chooses the detail of the next import.</summary>
    public void Choose(ImportDetail choice)
    {
        detail = choice;
        for (var i = 0; i < DetailChoices.Count; i++)
        {
            DetailChoices[i].Color = i == (int)choice ? ChosenColor : ChoiceColor;
        }
    }

    /// <summary>Puts the path in the field and starts making its picture (a file dropped while the popup is open).</summary>
    public void ImportFile(string path)
    {
        PathField?.SetValueWithoutNotify(path ?? string.Empty);
        StartImport();
    }

    /// <summary>Starts making a picture from the path in the field.</summary>
    public void StartImport()
    {
        var pictures = MyPictures.Exists() ? MyPictures.Instance : null;
        if (pictures == null)
        {
            Logger.LogError("[ImportPopup] StartImport | There is no MyPictures manager.");
            return;
        }

        if (pictures.IsImporting)
        {
            SetStatus(ImportMessages.Busy, true);
            return;
        }

        PathField?.Blur();
        SetStatus(Working, false);
        SetProgress(0f, false);
        SetButton(false);
        pictures.Import(PathField?.Value ?? string.Empty, detail, OnImported);
    }

    /// <inheritdoc/>
    public override void Initialize()
    {
        base.Initialize();
        PathField?.OnSubmit.AddListener(_ => StartImport());
        Choose(detail);
    }

    /// <inheritdoc/>
    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        Choose(detail);
        var importing = MyPictures.Exists() && MyPictures.Instance!.IsImporting;
        SetButton(!importing);
        SetProgress(importing ? MyPictures.Instance!.Progress : 0f, false);
        SetStatus(importing ? Working : Hint, false);
        if (inData is [string path, ..] && PathField != null)
        {
            PathField.Value = path;
            if (!importing)
            {
                StartImport();
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        PathField?.Blur();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (MyPictures.Exists() && MyPictures.Instance!.IsImporting && MyPictures.Instance.Progress > shownProgress)
        {
            SetProgress(MyPictures.Instance.Progress, true);
        }
    }

    private void OnImported(ImportResult result)
    {
        SetButton(true);
        if (!result.Succeeded)
        {
            SetProgress(0f, false);
            SetStatus(result.Message, true);
            return;
        }

        SetProgress(1f, true);
        SetStatus(result.Message, false);
        if (CurrentState is State.Shown or State.Showing)
        {
            PathField?.SetValueWithoutNotify(string.Empty);
            Hide(false, ["play"]);
            if (GameManager.Exists())
            {
                GameManager.Instance!.LevelSelected(result.Level!);
            }
        }
    }

    private void SetProgress(float progress, bool animated)
    {
        if (ProgressBar == null)
        {
            return;
        }

        // The bar shows only once there is something to measure.
        ProgressBar.Object.Active = progress > 0f || (MyPictures.Exists() && MyPictures.Instance!.IsImporting);

        if (animated)
        {
            ProgressBar.SetProgressAnimated(shownProgress, progress, 0.2f, 0f);
        }
        else
        {
            ProgressBar.SetProgress(progress);
        }

        shownProgress = progress;
    }

    private void SetStatus(string text, bool error)
    {
        if (StatusText != null)
        {
            StatusText.Value = text;
            StatusText.Color = error ? ErrorColor : StatusColor;
        }
    }

    private void SetButton(bool active)
    {
        if (ImportButton != null)
        {
            ImportButton.Interactable = active;
        }
    }
}
