namespace Quorvel.Platform;

/// <summary>A single-line text field: a press focuses it, it then takes typed text and editing keys until Escape or a press elsewhere.</summary>
/// <remarks>
/// The field's object carries the frame graphic (hit by the pointer); <see cref="Label"/> and <see cref="Caret"/> sit
/// in one clipping child, which the label scrolls in so the caret stays in view. Keys: left and right move the caret,
/// Home and End jump to the ends (with Shift each extends the selection), Backspace and Delete remove a character or
/// the selection, Control+A selects all, Control+C, X and V copy, cut and paste, Enter raises <see cref="OnSubmit"/>
/// and Escape drops focus. Typed or pasted text replaces the selection. The placeholder shows while the value is empty.
/// </remarks>
public sealed partial class TextField : Component, IPointerDownListener, IRectSizeListener
{
    /// <summary>Seconds the caret stays shown, then hidden, while the field has focus.</summary>
    public const float BlinkPeriod = 0.53f;

    private string current = string.Empty;
    private string? placeholder;
    private int maxLength = 256;
    private Color normalBorder;
    private Color writtenBorder;
    private bool borderRead;
    private double blinkFrom;
    private float scroll;
    private int anchor;
    private bool layoutDirty = true;

    /// <summary>Shows the value; the field lays it out on one line from the left of its clipping parent.</summary>
    public Text? Label { get; set; }

    /// <summary>Shows <see cref="PlaceholderText"/> while the value is empty.</summary>
    public Text? PlaceholderLabel { get; set; }

    /// <summary>A thin bar placed after the character at <see cref="CaretIndex"/>; shown, blinking, while focused.</summary>
    public Graphic? Caret { get; set; }

    /// <summary>A band behind the selected characters; shown while focused and something is selected.</summary>
    public Graphic? Selection { get; set; }

    /// <summary>The field's frame, whose border takes <see cref="FocusBorderColor"/> while focused.</summary>
    public ShapeGraphic? Frame { get; set; }

    /// <summary>The frame's border colour while the field has focus.</summary>
    public Color FocusBorderColor { get; set; } = new(0x5A / 255f, 0x78 / 255f, 0xE8 / 255f, 1f);

    /// <summary>The hint shown while the value is empty (by default the placeholder label's own text).</summary>
    public string PlaceholderText
    {
        get => placeholder ?? PlaceholderLabel?.Value ?? string.Empty;
        set
        {
            placeholder = value ?? string.Empty;
            if (PlaceholderLabel != null)
            {
                PlaceholderLabel.Value = placeholder;
            }
        }
    }

    /// <summary>The most UTF-16 characters the value holds (at least 1); a shorter limit cuts the value.</summary>
    public int MaxLength
    {
        get => maxLength;
        set
        {
            maxLength = System.Math.Max(1, value);
            if (current.Length > maxLength)
            {
                SetValue(Fit(current, maxLength), notify: true);
            }
        }
    }

    /// <summary>The text; setting it cleans it to one line within <see cref="MaxLength"/>, puts the caret at its end and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Value
    {
        get => current;
        set
        {
            var text = Fit(Clean(value ?? string.Empty), maxLength);
            SetValue(text, notify: true, caret: text.Length);
        }
    }

    /// <summary>The caret's place, as a count of characters before it (0 to the value's length).</summary>
    public int CaretIndex { get; private set; }

    /// <summary>Where the selection starts (the smaller of the caret and the selection's other end).</summary>
    public int SelectionStart => System.Math.Min(anchor, CaretIndex);

    /// <summary>How many characters are selected (0 when none).</summary>
    public int SelectionLength => System.Math.Abs(anchor - CaretIndex);

    /// <summary>The selected text (empty when none).</summary>
    public string SelectedText => current.Substring(SelectionStart, SelectionLength);

    /// <summary>Whether the field has keyboard focus.</summary>
    public bool IsFocused => App.IsRunning && App.Host.UI.FocusedField == this;

    /// <summary>Raised with the new value after every change, typed, pasted or set.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the value when Enter is pressed while the field has focus.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with true when the field gains focus and false when it loses it.</summary>
    public UIEvent<bool> OnFocusChanged { get; } = new();

    /// <summary>Takes keyboard focus (from any other field).</summary>
    public void Focus()
    {
        if (IsActiveAndEnabled)
        {
            App.Host.UI.SetFocus(this);
        }
    }

    /// <summary>Gives up keyboard focus if it has it.</summary>
    public void Blur()
    {
        if (IsFocused)
        {
            App.Host.UI.SetFocus(null);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>; the caret goes to its end.</summary>
    public void SetValueWithoutNotify(string text)
    {
        text = Fit(Clean(text ?? string.Empty), maxLength);
        SetValue(text, notify: false, caret: text.Length);
    }

    /// <summary>Moves the caret (clamped to the value, never inside a surrogate pair), dropping the selection unless it extends it.</summary>
    public void MoveCaret(int index, bool extendSelection = false)
    {
        CaretIndex = Boundary(index);
        if (!extendSelection)
        {
            anchor = CaretIndex;
        }

        RestartBlink();
    }

    /// <summary>Selects the characters from one place to another, the caret going to the second.</summary>
    public void Select(int from, int to)
    {
        MoveCaret(from);
        MoveCaret(to, extendSelection: true);
    }

    /// <summary>Selects the whole value.</summary>
    public void SelectAll() => Select(0, current.Length);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        if (!UIGroupQuery.Interactable(Object))
        {
            return;
        }

        Focus();
        if (Label != null && Label.RectT.ScreenPointToLocal(e.Position, out var local))
        {
            MoveCaret(IndexAt(local.X - Label.RectT.Rect.XMin), extendSelection: App.Input.IsKeyDown(Key.Shift));
        }
    }

    /// <inheritdoc/>
    public void OnRectSizeChanged() => layoutDirty = true;

    /// <summary>Hears that focus came or went.</summary>
    internal void NoticeFocus(bool gained)
    {
        RestartBlink();
        ShowState();
        OnFocusChanged.Invoke(gained);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        // Scene data may set the texts before it binds the labels.
        if (placeholder != null && PlaceholderLabel != null)
        {
            PlaceholderLabel.Value = placeholder;
        }

        if (Label != null)
        {
            Label.Value = current;
            Label.WordWrap = false;
            Label.Alignment = TextAlignment.MiddleLeft;
            var r = Label.RectT;
            r.AnchorMin = new System.Numerics.Vector2(0f, 0f);
            r.AnchorMax = new System.Numerics.Vector2(0f, 1f);
            r.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        }

        if (Selection != null)
        {
            var r = Selection.RectT;
            r.AnchorMin = new System.Numerics.Vector2(0f, 0.5f);
            r.AnchorMax = new System.Numerics.Vector2(0f, 0.5f);
            r.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        }

        if (Caret != null)
        {
            var r = Caret.RectT;
            r.AnchorMin = new System.Numerics.Vector2(0f, 0.5f);
            r.AnchorMax = new System.Numerics.Vector2(0f, 0.5f);
            r.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        }

        layoutDirty = true;
        ShowState();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (layoutDirty)
        {
            layoutDirty = false;
            PlaceLabelAndCaret();
        }

        if (Caret != null)
        {
            var on = IsFocused && ((int)((App.Time.Time - blinkFrom) / BlinkPeriod) % 2) == 0;
            if (Caret.Object.Active != on)
            {
                Caret.Object.Active = on;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        Blur();
        ShowState();
    }

    private void SetValue(string text, bool notify, int caret = -1)
    {
        CaretIndex = caret >= 0 ? System.Math.Min(caret, text.Length) : System.Math.Min(CaretIndex, text.Length);
        anchor = CaretIndex;
        RestartBlink();
        if (text == current)
        {
            return;
        }

        current = text;
        if (Label != null)
        {
            Label.Value = text;
        }

        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void RestartBlink()
    {
        blinkFrom = App.IsRunning ? App.Time.Time : 0d;
        layoutDirty = true;
    }

    private void ShowState()
    {
        if (PlaceholderLabel != null)
        {
            PlaceholderLabel.Object.Active = current.Length == 0;
        }

        if (Frame != null)
        {
            // A border set from outside since (a theme change) becomes the new resting colour.
            if (!borderRead || Frame.BorderColor != writtenBorder)
            {
                normalBorder = Frame.BorderColor;
                borderRead = true;
            }

            Frame.BorderColor = IsFocused ? FocusBorderColor : normalBorder;
            writtenBorder = Frame.BorderColor;
        }

        if (Caret != null && !IsFocused)
        {
            Caret.Object.Active = false;
        }

        if (Selection != null && !IsFocused)
        {
            Selection.Object.Active = false;
        }

        layoutDirty = true;
    }
}
