namespace Quorvel.Platform;

/// <summary>Keyboard focus for text fields and the files dropped on the window.</summary>
/// <remarks>
/// The focused field is offered the frame's keys and typed characters after the pointer events and before anyone
/// else, and takes them all: later readers of the frame's input see no key presses while a field has focus. A press
/// outside the focused field drops its focus before the press is delivered.
/// </remarks>
public sealed partial class UISystem
{
    private TextField? focused;
    private bool blurOnPress;

    /// <summary>The text field that has keyboard focus, if any.</summary>
    public TextField? FocusedField => focused;

    /// <summary>Raised once in a frame when files were dropped on the window, with their paths in order.</summary>
    public UIEvent<IReadOnlyList<string>> FilesDropped { get; } = new();

    /// <summary>Gives keyboard focus to a field, or to none; the field losing it is told first.</summary>
    internal void SetFocus(TextField? field)
    {
        if (focused == field)
        {
            return;
        }

        var old = focused;
        focused = field;
        old?.NoticeFocus(false);
        field?.NoticeFocus(true);
    }

    private static bool IsWithin(SceneObject? o, SceneObject ancestor)
    {
        for (; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private void NotePress(SceneObject? hit)
    {
        if (focused != null && !IsWithin(hit, focused.Object))
        {
            blurOnPress = true;
        }
    }

    private void ApplyPressBlur()
    {
        if (blurOnPress)
        {
            blurOnPress = false;
            SetFocus(null);
        }
    }

    private void DeliverTextInput(InputSnapshot input)
    {
        if (focused != null && !focused.IsActiveAndEnabled)
        {
            SetFocus(null);
        }

        if (focused != null)
        {
            try
            {
                focused.HandleInput(input);
            }
            catch (Exception ex)
            {
                Log.Error($"[UISystem] Text field {focused.Object.Path} failed on its keys: {ex}");
            }

            input.ConsumeKeys();
        }

        if (input.DroppedFiles.Count > 0)
        {
            FilesDropped.Invoke(input.DroppedFiles.ToArray());
        }
    }
}
