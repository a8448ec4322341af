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
            Insert(new string([.. input.TypedCharacters]));
        }

        var control = input.IsKeyDown(Key.Control);
        foreach (var list in (ReadOnlySpan<IReadOnlyList<Key>>)[input.KeysPressed, input.KeysRepeated])
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!HandleKey(list[i], control))
                {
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
                continue;
            }

            if (c is '\r' or '\n' or '\t')
            {
                b.Append(' ');
            }
            else if (char.IsSurrogatePair(text, i))
            {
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

        return char.IsHighSurrogate(text[length - 1]) ? text[..(length - 1)] : text[..length];
    }

    private bool HandleKey(Key key, bool control)
    {
        switch (key)
        {
            case Key.Left:
                MoveCaret(Previous(CaretIndex));
                break;
            case Key.Right:
                MoveCaret(Next(CaretIndex));
                break;
            case Key.Home:
                MoveCaret(0);
                break;
            case Key.End:
                MoveCaret(current.Length);
                break;
            case Key.Backspace when CaretIndex > 0:
                var from = Previous(CaretIndex);
                SetValue(current.Remove(from, CaretIndex - from), notify: true, caret: from);
                break;
            case Key.Delete when CaretIndex < current.Length:
                SetValue(current.Remove(CaretIndex, Next(CaretIndex) - CaretIndex), notify: true);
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
        var room = maxLength - current.Length;
        text = Clean(text);
        if (room <= 0 || text.Length == 0)
        {
            return;
        }

        text = Fit(text, room);
        SetValue(current.Insert(CaretIndex, text), notify: true, caret: CaretIndex + text.Length);
    }

    private int Previous(int index) =>
        index >= 2 && char.IsSurrogatePair(current[index - 2], current[index - 1]) ? index - 2 : System.Math.Max(0, index - 1);

    private int Next(int index) =>
        index + 1 < current.Length && char.IsSurrogatePair(current[index], current[index + 1]) ? index + 2 : System.Math.Min(current.Length, index + 1);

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
        if (caretX + caretWidth - scroll > view)
        {
            scroll = caretX + caretWidth - view;
        }

        if (caretX < scroll)
        {
            scroll = caretX;
        }

        scroll = System.Math.Clamp(scroll, 0f, MathF.Max(0f, total + caretWidth - view));
        Label.RectT.SizeDelta = new Vector2(total + caretWidth, 0f);
        Label.RectT.AnchoredPosition = new Vector2(-scroll, 0f);
        if (Caret != null)
        {
            Caret.RectT.AnchoredPosition = new Vector2(caretX - scroll, 0f);
        }
    }
}
