/*
 * Drives a text field with scripted clicks, keys and typed text on a headless host, then checks
 * its focus, value, caret, selection and notifications. The constructor builds the field's whole
 * hierarchy, and because xUnit makes a new instance for each test, the field and the two recorded
 * lists start fresh. A test queues input, with NextFrame separating frames, and then steps at
 * least as many frames as it queued, since queued input has no effect until the host runs. Chord
 * and Press wrap that pair of steps, and the nested recorders show which keys get past the field.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class TextFieldTests : IDisposable
{
    // The field is 600 x 100 canvas units at the canvas centre; its viewport leaves 40 units each side.
    private static readonly Vector2 FieldCentre = UIFixture.Screen(540, 960);
    /// <summary>
    /// Maps to pixel (270, 810), while the field spans y 455 to 505 on the screen, so a click here
    /// counts as a click elsewhere.
    /// </summary>
    private static readonly Vector2 Outside = UIFixture.Screen(540, 300);

    private readonly UIFixture ui = new();
    private readonly TextField field;
    /// <summary>
    /// Holds one entry per notification, in order. Assigning Value from code notifies too, so
    /// expected lists include the values a test sets itself.
    /// </summary>
    private readonly List<string> changes = [];
    private readonly List<string> submits = [];

    /// <summary>
    /// Builds frame, viewport, placeholder, selection band, label and caret, and hands the parts to
    /// the field before the first frame runs. The band, label and caret take no input, so that a
    /// press over them is left to what lies beneath.
    /// </summary>
    public TextFieldTests()
    {
        var frame = ui.Rect("Field", size: new Vector2(600, 100));
        var shape = frame.Object.AddComponent<RoundedRectGraphic>();
        shape.BorderWidth = 3f;
        shape.BorderColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        // The anchors stretch the viewport over the frame, so its size is an offset: 600 - 80 =
        // 520 units wide, at the frame's full height.
        var viewport = ui.Rect("Viewport", frame.Object, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new Vector2(-80, 0));
        viewport.Object.AddComponent<ClipArea>();
        var placeholder = ui.Rect("Placeholder", viewport.Object, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).Object.AddComponent<Text>();
        // Starts with no width because the field sizes the band to the selection; just the height
        // of 50 is given here.
        var band = ui.Rect("Selection", viewport.Object, size: new Vector2(0, 50)).Object.AddComponent<Image>();
        band.TakesInput = false;
        var label = ui.Rect("Label", viewport.Object).Object.AddComponent<Text>();
        label.FontSize = 40f;
        label.TakesInput = false;
        var caret = ui.Rect("Caret", viewport.Object, size: new Vector2(4, 56)).Object.AddComponent<Image>();
        caret.TakesInput = false;
        field = frame.Object.AddComponent<TextField>();
        field.Label = label;
        field.PlaceholderLabel = placeholder;
        field.Caret = caret;
        field.Frame = shape;
        field.Selection = band;
        field.PlaceholderText = "Type a path";
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submits.Add);
        // The field settles its parts in this frame. The placeholder test relies on it: it reads
        // which parts are active before stepping any frame of its own.
        ui.Host.Step();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void AClickFocusesTheFieldWhichThenTakesTypedTextUntilAClickElsewhere()
    {
        // Text typed while nothing has focus must be dropped, not kept for the field that gains
        // focus later.
        ui.Input.Type("ignored");
        ui.Host.Step();
        Assert.Equal("", field.Value);
        Assert.False(field.IsFocused);

        ui.Input.Click(FieldCentre).NextFrame().Type("cat").NextFrame().Type(" 🐱");
        ui.Host.StepFrames(4);
        Assert.True(field.IsFocused);
        Assert.Equal(field, ui.Host.UI.FocusedField);
        Assert.Equal("cat 🐱", field.Value);
        // Each frame's text gives one notification, not one per character. The caret counts UTF-16
        // units, so after "cat 🐱" it stands at 3 + 1 + 2 = 6.
        Assert.Equal(["cat", "cat 🐱"], changes);
        Assert.Equal(field.Value.Length, field.CaretIndex);

        ui.Input.Click(Outside).NextFrame().Type("more");
        ui.Host.StepFrames(4);
        Assert.False(field.IsFocused);
        Assert.Equal("cat 🐱", field.Value);
    }

    [Fact]
    public void ABorderRecolouredFromOutsideIsTheOneTheFieldReturnsToWhenItLosesFocus()
    {
        var shape = (RoundedRectGraphic)field.Frame!;
        ui.Input.Click(FieldCentre);
        ui.Host.StepFrames(2);
        Assert.Equal(field.FocusBorderColor, shape.BorderColor);
        // Focus is dropped before the recolouring below, so the border changes while it shows its
        // resting colour and not the focus colour.
        ui.Input.Click(Outside);
        ui.Host.StepFrames(2);

        // A theme change sets a new resting border; focus and blur come back to it, not to the first one read.
        var night = new Color(0.2f, 0.25f, 0.33f, 1f);
        shape.BorderColor = night;
        ui.Input.Click(FieldCentre).NextFrame().Click(Outside);
        ui.Host.StepFrames(4);
        Assert.False(field.IsFocused);
        Assert.Equal(night, shape.BorderColor);
    }

    /// <summary>
    /// Each row gives the starting text, the caret before, the key, and the text and caret
    /// afterwards. Rows with the caret already at an end show that the key then changes nothing.
    /// Positions are UTF-16 units: in "a😀" the end is 3, and Backspace there removes units 1 and 2,
    /// leaving the caret at 1.
    /// </summary>
    public static TheoryData<string, int, Key, string, int> Edits => new()
    {
        { "abc", 3, Key.Backspace, "ab", 2 },
        { "abc", 0, Key.Backspace, "abc", 0 },
        { "abc", 1, Key.Delete, "ac", 1 },
        { "abc", 3, Key.Delete, "abc", 3 },
        { "abc", 3, Key.Left, "abc", 2 },
        { "abc", 0, Key.Left, "abc", 0 },
        { "abc", 3, Key.Right, "abc", 3 },
        { "abc", 2, Key.Home, "abc", 0 },
        { "abc", 0, Key.End, "abc", 3 },

        // A character outside the basic plane is two UTF-16 units and moves and deletes as one.
        { "a😀", 3, Key.Backspace, "a", 1 },
        { "a😀", 3, Key.Left, "a😀", 1 },
        { "a😀b", 1, Key.Delete, "ab", 1 },
        { "a😀b", 1, Key.Right, "a😀b", 3 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditingKeysMoveTheCaretAndRemoveCharacters(string start, int caret, Key key, string value, int caretAfter)
    {
        field.Value = start;
        // The caret is placed after the text is set and before focus is given, so these rows also
        // depend on Focus leaving the caret where it is: Delete at 1 in "abc" must give "ac".
        field.MoveCaret(caret);
        field.Focus();
        ui.Input.Press(key);
        ui.Host.StepFrames(2);
        Assert.Equal(value, field.Value);
        Assert.Equal(caretAfter, field.CaretIndex);
    }

    [Fact]
    public void TypedTextGoesInAtTheCaretAndHeldKeysRepeat()
    {
        field.Value = "ac";
        field.Focus();
        // Setting the value left the caret at the end, 2, so Left moves it to 1 and "b" lands
        // between the two letters.
        ui.Input.Press(Key.Left).NextFrame().Type("b");
        ui.Host.StepFrames(3);
        Assert.Equal("abc", field.Value);
        Assert.Equal(2, field.CaretIndex);

        // The system's repeats of a held Backspace each remove one more character.
        ui.Input.Hold(Key.Backspace).NextFrame().Repeat(Key.Backspace).NextFrame().Release(Key.Backspace);
        // From "abc" with the caret at 2, the first press removes "b" and the repeat removes "a",
        // which leaves "c" with the caret at 0. The release removes nothing.
        ui.Host.StepFrames(3);
        Assert.Equal("c", field.Value);
        Assert.Equal(0, field.CaretIndex);
    }

    [Fact]
    public void WhileFocusedTheFieldTakesEveryKeySoEscapeIsNotTheBackKey()
    {
        var reader = ui.Root.AddComponent<KeyReader>();
        // A control step: with no focus the reader does see the key, so the empty list further
        // down is due to the field and not to a reader that never runs.
        ui.Input.Press(Key.Digit1);
        ui.Host.StepFrames(2);
        Assert.Equal([Key.Digit1], reader.Seen);

        reader.Seen.Clear();
        field.Focus();
        // A keystroke arrives as text and as a key, and the two are scripted in the same frame.
        // The text gives the value "1" and the key adds nothing to it; were both inserted, the
        // submitted value would be "11". Enter submits and leaves the focus in place.
        ui.Input.Type("1").Press(Key.Digit1).NextFrame().Press(Key.Enter);
        ui.Host.StepFrames(4);
        Assert.Empty(reader.Seen);
        Assert.Equal(["1"], submits);
        Assert.True(field.IsFocused);

        // Escape drops focus and is not seen as the back key; the next Escape is.
        ui.Input.Press(Key.Escape);
        ui.Host.StepFrames(2);
        Assert.False(field.IsFocused);
        Assert.Empty(reader.Seen);
        Assert.Equal(0, reader.Backs);
        ui.Input.Press(Key.Escape);
        ui.Host.StepFrames(2);
        Assert.Equal(1, reader.Backs);
        Assert.Equal("1", field.Value);
    }

    [Fact]
    public void AFocusedFieldIsAboveEveryKeyHandlerLayer()
    {
        // The popup handler is registered before the field gains focus, yet sees neither Left nor
        // the Escape that ends the focus. The second Escape reaches it because no field is focused
        // by then.
        var popup = new KeyLayerRecorder();
        ui.Host.UI.AddKeyHandler(popup, KeyLayer.Popups);
        field.Focus();
        ui.Input.Press(Key.Left).NextFrame().Press(Key.Escape);
        ui.Host.StepFrames(4);
        Assert.Empty(popup.Keys);
        Assert.False(field.IsFocused);

        ui.Input.Press(Key.Escape);
        ui.Host.StepFrames(2);
        Assert.Equal([Key.Escape], popup.Keys);
        ui.Host.UI.RemoveKeyHandler(popup);
    }

    /// <summary>
    /// The rows cover each cleaning rule. A trailing line break disappears, while an inner "\r\n"
    /// or tab becomes one space; the bell character is dropped without a space. Text over the limit
    /// is cut, and a surrogate pair is never split: "ab😀" with a limit of 3 has room for half the
    /// emoji, so it stays out altogether. An empty clipboard must not raise a change notification.
    /// </summary>
    [Theory]
    [InlineData("Pictures/My Pictures/cat.png\n", 256, "Pictures/My Pictures/cat.png")]
    [InlineData("one\r\ntwo\tthree", 256, "one two three")]
    [InlineData("bell\u0007less", 256, "bellless")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("ab😀", 3, "ab")]
    [InlineData("", 256, "")]
    public void ControlVPastesTheClipboardOnOneLineWithinTheLimit(string clipboard, int maxLength, string expected)
    {
        field.MaxLength = maxLength;
        App.Clipboard.SetText(clipboard);
        field.Focus();
        // Control goes down a frame before V and comes up a frame after it, so it is held for the
        // whole of the frame in which V is pressed.
        ui.Input.Hold(Key.Control).NextFrame().Press(Key.V).NextFrame().Release(Key.Control);
        ui.Host.StepFrames(4);
        Assert.Equal(expected, field.Value);
        Assert.Equal(expected.Length, field.CaretIndex);
        Assert.Equal(expected.Length == 0 ? [] : [expected], changes);
    }

    [Fact]
    public void ShiftSelectsAndControlSelectsAllCopiesCutsAndReplaces()
    {
        field.Value = "abcdef";
        field.MoveCaret(3);
        field.Focus();
        Chord(Key.Shift, Key.Right);
        Chord(Key.Shift, Key.Right);
        // Shift+Right twice from 3 extends the selection over units 3 and 4, "d" and "e".
        Assert.Equal("de", field.SelectedText);
        Chord(Key.Control, Key.C);
        Assert.Equal("de", App.Clipboard.GetText());
        Assert.Equal("abcdef", field.Value);

        Chord(Key.Control, Key.X);
        Assert.Equal("abcf", field.Value);
        // Cutting puts the caret where the selection began, at 3, with nothing left selected.
        Assert.Equal((3, 0), (field.CaretIndex, field.SelectionLength));
        Assert.Equal("de", App.Clipboard.GetText());

        // Without Shift an arrow collapses the selection to its side; with nothing selected, Control+C keeps the clipboard.
        Chord(Key.Shift, Key.Home);
        // Shift+Home selects from 3 back to 0, so the caret is now at the left end. The plain
        // Right that follows must go to the selection's right side, 3, and not one step on from
        // the caret, which would be 1.
        Assert.Equal("abc", field.SelectedText);
        Press(Key.Right);
        Assert.Equal((3, 0), (field.CaretIndex, field.SelectionLength));
        Chord(Key.Control, Key.C);
        Assert.Equal("de", App.Clipboard.GetText());

        // Typed text and Backspace replace or remove the selection.
        Chord(Key.Control, Key.A);
        Assert.Equal("abcf", field.SelectedText);
        ui.Input.Type("hi");
        ui.Host.Step();
        Assert.Equal(("hi", 2), (field.Value, field.CaretIndex));
        Chord(Key.Shift, Key.Left);
        Press(Key.Backspace);
        Assert.Equal("h", field.Value);
        // The skipped first entry is "abcdef", from the assignment at the start. Copying,
        // selecting and moving add no entries, so what remains is the cut, the typed replacement
        // and the Backspace.
        Assert.Equal(["abcf", "hi", "h"], changes.Skip(1));
    }

    [Fact]
    public void APasteReplacesTheSelectionWithWhatFitsAndTheBandCoversTheSelection()
    {
        field.MaxLength = 5;
        field.Value = "WWWWW";
        // Takes a start and an end position: 1 to 3 covers two letters, and the band is checked
        // against that width.
        field.Select(1, 3);
        field.Focus();
        ui.Host.Step();
        var band = field.Selection!.RectT.ScreenBounds();
        var label = field.Label!.RectT.ScreenBounds();
        // Screen width of one letter. The label is one caret wider than its five equal letters;
        // the caret's width is in canvas units, and 0.5 is the root's scale, which turns its 4
        // units into 2 pixels.
        var glyph = (label.Width - field.Caret!.RectT.Width * 0.5f) / 5f;
        Assert.True(field.Selection.Object.Active);
        Assert.Equal(label.X + glyph, band.X, 1);
        Assert.Equal(2 * glyph, band.Width, 1);

        App.Clipboard.SetText("XYZ");
        Chord(Key.Control, Key.V);
        // Removing the selected two letters leaves three of the five allowed, so "XY" fits and "Z"
        // is cut. The caret ends after the pasted part, at 1 + 2 = 3.
        Assert.Equal("WXYWW", field.Value);
        Assert.Equal(3, field.CaretIndex);
        Assert.False(field.Selection.Object.Active);

        field.SelectAll();
        // All the text is still selected when focus goes, so here the band is hidden by the loss
        // of focus and not by an empty selection.
        field.Blur();
        ui.Host.Step();
        Assert.False(field.Selection.Object.Active);
    }

    /// <summary>
    /// Presses a key while a modifier is held, spread over three frames so that the modifier is
    /// down before the key and released after it, then steps past all of them. The field must
    /// already have focus.
    /// </summary>
    private void Chord(Key modifier, Key key)
    {
        ui.Input.Hold(modifier).NextFrame().Press(key).NextFrame().Release(modifier);
        ui.Host.StepFrames(4);
    }

    private void Press(Key key)
    {
        ui.Input.Press(key);
        ui.Host.StepFrames(2);
    }

    /// <summary>
    /// The limit applies inside the setters, so both cuts are read without stepping a frame.
    /// Lowering the limit below the current length trims the value, moves the caret back to the new
    /// end and notifies; typing into a full field does neither, so "xyz" leaves no entry in the
    /// list.
    /// </summary>
    [Fact]
    public void TheMaximumLengthStopsTypingAndCutsALongerValue()
    {
        field.MaxLength = 5;
        field.Value = "abcdefgh";
        Assert.Equal("abcde", field.Value);
        field.Focus();
        ui.Input.Type("xyz");
        ui.Host.Step();
        Assert.Equal("abcde", field.Value);

        field.MaxLength = 3;
        Assert.Equal("abc", field.Value);
        Assert.Equal(3, field.CaretIndex);
        Assert.Equal(["abcde", "abc"], changes);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileEmptyAndTheCaretOnlyWhileFocusedAndBlinking()
    {
        var placeholder = field.PlaceholderLabel!.Object;
        var caret = field.Caret!.Object;
        Assert.True(placeholder.Active);
        Assert.False(caret.Active);

        field.Focus();
        ui.Host.Step();
        Assert.True(caret.Active);
        ui.Input.Type("x");
        ui.Host.Step();
        Assert.False(placeholder.Active);

        // Hidden for the second blink period, then back.
        ui.Host.StepFrames((int)(TextField.BlinkPeriod * 60f) + 2);
        // The period is in seconds and the host runs 60 frames a second, so the product is a
        // period in frames. The two extra frames carry the count just past the switch, and a
        // further whole period then lands in the visible phase again.
        Assert.False(caret.Active);
        ui.Host.StepFrames((int)(TextField.BlinkPeriod * 60f));
        Assert.True(caret.Active);

        Assert.Equal(new Color(0x5A / 255f, 0x78 / 255f, 0xE8 / 255f, 1f), field.Frame!.BorderColor);
        field.Blur();
        // Empties the field without a notification, which is why the list at the end holds just
        // "x".
        field.SetValueWithoutNotify("");
        ui.Host.Step();
        Assert.True(placeholder.Active);
        Assert.False(caret.Active);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 1f), field.Frame.BorderColor);
        Assert.Equal(["x"], changes);
    }

    [Fact]
    public void ALongValueScrollsSoTheCaretStaysInsideTheField()
    {
        var viewport = field.Label!.RectT.ParentRect!;
        field.Focus();
        ui.Input.Type(new string('W', 60));
        // Sixty wide letters overrun the 520-unit viewport, and with the caret at their end the
        // label has to shift left to keep the caret in view. Home then undoes the whole shift, so
        // label and caret both meet the viewport's left edge.
        ui.Host.StepFrames(2);
        var view = viewport.ScreenBounds();
        var caret = field.Caret!.RectT.ScreenBounds();
        Assert.True(caret.XMax <= view.XMax + 0.01f && caret.X >= view.X - 0.01f, $"caret {caret} outside {view}");
        Assert.True(field.Label.RectT.ScreenBounds().X < view.X, "the label did not scroll");

        ui.Input.Press(Key.Home);
        ui.Host.StepFrames(2);
        Assert.Equal(view.X, field.Label.RectT.ScreenBounds().X, 2);
        Assert.Equal(view.X, field.Caret.RectT.ScreenBounds().X, 2);
    }

    [Fact]
    public void APressPlacesTheCaretAtTheNearestCharacterBoundary()
    {
        field.Value = "WWWW";
        // Lays the label out for "WWWW" so that the bounds read next belong to this text.
        ui.Host.Step();
        var label = field.Label!.RectT.ScreenBounds();
        var glyph = label.Width / 4f;
        // The pairs are a position in letter widths and the expected caret: 1.4 is nearer to
        // boundary 1, and 1.6 nearer to 2. After the first click the field is already focused, so
        // the later ones also test moving the caret in a focused field.
        foreach (var (x, index) in new[] { (0.1f, 0), (1.4f, 1), (1.6f, 2), (3.9f, 4) })
        {
            ui.Input.Click(new Vector2(label.X + (x * glyph) - 1f, FieldCentre.Y));
            ui.Host.StepFrames(3);
            Assert.True(field.IsFocused);
            Assert.Equal(index, field.CaretIndex);
        }

        // Far right of the text (still inside the field) puts it at the end.
        ui.Input.Click(FieldCentre + new Vector2(140, 0));
        // The viewport ends 130 pixels right of the centre and the field 150, so this press at 140
        // lands in the margin between the two.
        ui.Host.StepFrames(3);
        Assert.Equal(4, field.CaretIndex);
    }

    [Fact]
    public void AFieldInAGroupThatIsNotInteractableIgnoresPresses()
    {
        // The group sits on the field's own object. Setting it back to interactable must be enough
        // for the next click to focus the field, with nothing rebuilt.
        var group = field.Object.AddComponent<UIGroup>();
        group.Interactable = false;
        ui.Input.Click(FieldCentre).NextFrame().Type("x");
        ui.Host.StepFrames(4);
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Value);

        group.Interactable = true;
        ui.Input.Click(FieldCentre);
        ui.Host.StepFrames(3);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void AFieldThatIsHiddenOrDestroyedLosesFocus()
    {
        field.Focus();
        ui.Host.Step();
        field.Object.Active = false;
        ui.Host.Step();
        Assert.Null(ui.Host.UI.FocusedField);

        field.Object.Active = true;
        field.Focus();
        // Focus is taken at once, without a frame. This confirms the field was really focused
        // again, so the null at the end comes from its destruction. The queued "x" then arrives
        // with its target gone and must cause no failure.
        Assert.True(field.IsFocused);
        field.Object.Destroy();
        ui.Input.Type("x");
        ui.Host.StepFrames(2);
        Assert.Null(ui.Host.UI.FocusedField);
    }

    /// <summary>
    /// Records a key before answering true for it, so an empty list means that no key reached this
    /// layer at all.
    /// </summary>
    private sealed class KeyLayerRecorder : IKeyHandler
    {
        public List<Key> Keys { get; } = [];

        public bool OnKeyPressed(Key key)
        {
            Keys.Add(key);
            return true;
        }
    }

    /// <summary>
    /// Samples the app's per-frame input as an ordinary component would. Escape is left out of the
    /// key list because it is counted through BackPressed, which lets a test tell the back key from
    /// other keys.
    /// </summary>
    private sealed class KeyReader : Component
    {
        public List<Key> Seen { get; } = [];

        public int Backs { get; private set; }

        protected override void OnUpdate()
        {
            Seen.AddRange(App.Input.KeysPressed.Where(k => k != Key.Escape));
            Backs += App.BackPressed ? 1 : 0;
        }
    }
}
