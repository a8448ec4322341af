/*
 * Turns a frame's typed characters and key presses into edits of the field's value, and scrolls
 * the label so the caret stays visible. Keys run through HandleKey, which either moves the caret
 * or builds a new string; every text change ends in SetValue, which also resets the caret and
 * selection, marks the layout dirty and raises the change event. The width helpers measure the
 * value for pointer hits and for PlaceLabelAndCaret, which OnUpdate runs once the layout is dirty.
 * Indices count UTF-16 units, and caret steps treat a surrogate pair as one character.
 */
using System.Numerics;
using System.Text;

namespace Quorvel.Platform;

/// <summary>The field's editing keys, text cleaning and the placing of its label and caret.</summary>
public sealed partial class TextField
{
    /// <summary>Applies the frame's typed characters, then its editing keys (presses and repeats).</summary>
    internal void HandleInput(InputSnapshot input)
    {
        if (input.TypedCharacters.Count > 0)
        {
            // One call for the whole batch, so several characters typed in a frame raise at most
            // one change event.
            Insert(new string([.. input.TypedCharacters]));
        }

        var control = input.IsKeyDown(Key.Control);
        var shift = input.IsKeyDown(Key.Shift);
        foreach (var list in (ReadOnlySpan<IReadOnlyList<Key>>)[input.KeysPressed, input.KeysRepeated])
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!HandleKey(list[i], control, shift))
                {
                    // Escape has dropped focus, so the frame's remaining presses and repeats are
                    // discarded.
                    return;
                }
            }
        }
    }

    /// <summary>Text on one line: line breaks and tabs become spaces, other control characters and broken surrogates go.</summary>
    internal static string Clean(string text)
    {
        var b = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                // Skipping the first half of a CR LF pair leaves the LF to add the space, so
                // "a\r\nb" becomes "a b" with one space.
                continue;
            }

            if (c is '\r' or '\n' or '\t')
            {
                b.Append(' ');
            }
            else if (char.IsSurrogatePair(text, i))
            {
                // Advances past the low half as well; otherwise the next pass would see it alone
                // and drop it.
                b.Append(c).Append(text[++i]);
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                b.Append(c);
            }
        }

        return b.ToString();
    }

    /// <summary>The text cut to a length, never between the halves of a surrogate pair.</summary>
    internal static string Fit(string text, int length)
    {
        if (text.Length <= length)
        {
            return text;
        }

        // Reads the last unit kept, so length must be at least 1 here. A pair in units 1 and 2 cut
        // to length 2 would end on its high half, so only unit 0 stays.
        return char.IsHighSurrogate(text[length - 1]) ? text[..(length - 1)] : text[..length];
    }

    /// <summary>
    /// Returns false only for Escape, telling HandleInput to stop. Case order matters: the cases
    /// guarded by a selection come before the plain ones for the same key.
    /// </summary>
    private bool HandleKey(Key key, bool control, bool shift)
    {
        var selected = SelectionLength > 0;
        switch (key)
        {
            // Without Shift, an arrow collapses a selection to its side before it moves anything.
            case Key.Left when selected && !shift:
                MoveCaret(SelectionStart);
                break;
            case Key.Right when selected && !shift:
                MoveCaret(SelectionStart + SelectionLength);
                break;
            case Key.Left:
                MoveCaret(Previous(CaretIndex), shift);
                break;
            case Key.Right:
                MoveCaret(Next(CaretIndex), shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(current.Length, shift);
                break;
            case Key.Backspace or Key.Delete when selected:
                RemoveSelection();
                break;
            case Key.Backspace when CaretIndex > 0:
                var from = Previous(CaretIndex);
                SetValue(current.Remove(from, CaretIndex - from), notify: true, caret: from);
                break;
            case Key.Delete when CaretIndex < current.Length:
                // No caret is passed, so SetValue keeps the present index, which now stands before
                // the following character.
                SetValue(current.Remove(CaretIndex, Next(CaretIndex) - CaretIndex), notify: true);
                break;
            case Key.A when control:
                SelectAll();
                break;
            case Key.C when control && selected:
                App.Clipboard.SetText(SelectedText);
                break;
            case Key.X when control && selected:
                // The selection is removed only once the clipboard reports success, so a failed
                // cut loses no text.
                if (App.Clipboard.SetText(SelectedText))
                {
                    RemoveSelection();
                }

                break;
            case Key.V when control:
                // A path copied from a terminal often ends in a line break, which should not become a space.
                Insert(App.Clipboard.GetText().Trim('\r', '\n'));
                break;
            case Key.Enter:
                OnSubmit.Invoke(current);
                break;
            case Key.Escape:
                Blur();
                return false;
        }

        return true;
    }

    private void Insert(string text)
    {
        text = Clean(text);
        var start = SelectionStart;
        var kept = current.Remove(start, SelectionLength);
        // Room is counted after taking out the selection: with a limit of 10, a full value and 3
        // characters selected, 3 new ones fit.
        var room = maxLength - kept.Length;
        if (room <= 0 || text.Length == 0)
        {
            // Leaves before SetValue, so pasting empty text keeps the selected characters.
            return;
        }

        text = Fit(text, room);
        SetValue(kept.Insert(start, text), notify: true, caret: start + text.Length);
    }

    private void RemoveSelection()
    {
        var start = SelectionStart;
        SetValue(current.Remove(start, SelectionLength), notify: true, caret: start);
    }

    /// <summary>
    /// Clamps first, then steps back one unit if the index falls between the halves of a pair.
    /// </summary>
    private int Boundary(int index)
    {
        index = System.Math.Clamp(index, 0, current.Length);
        return index > 0 && index < current.Length && char.IsLowSurrogate(current[index]) && char.IsHighSurrogate(current[index - 1]) ? index - 1 : index;
    }

    private int Previous(int index) =>
        index >= 2 && char.IsSurrogatePair(current[index - 2], current[index - 1]) ? index - 2 : System.Math.Max(0, index - 1);

    private int Next(int index) =>
        index + 1 < current.Length && char.IsSurrogatePair(current[index], current[index + 1]) ? index + 2 : System.Math.Min(current.Length, index + 1);

    /// <summary>
    /// Gives 0 without a label or font, so every width is then 0.
    /// </summary>
    private float Advance(char c)
    {
        var font = Label?.Font;
        return font == null ? 0f : font.GetGlyph(c).Advance * Label!.FontSize;
    }

    private float WidthOf(int count)
    {
        var w = 0f;
        for (var i = 0; i < count; i++)
        {
            w += Advance(current[i]);
        }

        return w;
    }

    /// <summary>
    /// Picks the gap nearest to x by comparing with each glyph's middle. With two glyphs 10 wide, x
    /// = 12 gives 1 and x = 16 gives 2.
    /// </summary>
    private int IndexAt(float x)
    {
        var left = 0f;
        for (var i = 0; i < current.Length; i++)
        {
            var w = Advance(current[i]);
            if (x < left + (w / 2f))
            {
                return i;
            }

            left += w;
        }

        return current.Length;
    }

    private void PlaceLabelAndCaret()
    {
        if (Label == null)
        {
            return;
        }

        var caretWidth = Caret?.RectT.SizeDelta.X ?? 0f;
        var view = Label.RectT.ParentRect?.Rect.Width ?? 0f;
        var total = WidthOf(current.Length);
        var caretX = WidthOf(CaretIndex);
        // Scrolls just far enough to show the caret's right edge: caret at 120, 2 wide, in a view
        // of 100 gives a scroll of 22.
        if (caretX + caretWidth - scroll > view)
        {
            scroll = caretX + caretWidth - view;
        }

        // Runs after the right-edge test, so the caret's left edge wins when the view is narrower
        // than the caret.
        if (caretX < scroll)
        {
            scroll = caretX;
        }

        // Pulls the text back after a deletion or a wider view, so no scroll remains beyond the
        // text's end; text that fits gets 0.
        scroll = System.Math.Clamp(scroll, 0f, MathF.Max(0f, total + caretWidth - view));
        Label.RectT.SizeDelta = new Vector2(total + caretWidth, 0f);
        Label.RectT.AnchoredPosition = new Vector2(-scroll, 0f);
        if (Caret != null)
        {
            Caret.RectT.AnchoredPosition = new Vector2(caretX - scroll, 0f);
        }

        if (Selection != null)
        {
            var on = IsFocused && SelectionLength > 0;
            if (Selection.Object.Active != on)
            {
                Selection.Object.Active = on;
            }

            var from = WidthOf(SelectionStart);
            Selection.RectT.SizeDelta = new Vector2(WidthOf(SelectionStart + SelectionLength) - from, Selection.RectT.SizeDelta.Y);
            // Like the caret, the band subtracts the scroll itself to stay aligned with the
            // shifted label.
            Selection.RectT.AnchoredPosition = new Vector2(from - scroll, 0f);
        }
    }
}
