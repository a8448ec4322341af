using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Shrinks a one-line text, around its rectangle's pivot, so that it ends before a neighbouring rectangle.</summary>
/// <remarks>
/// A larger interface scale leaves less room in a header; the title then gets smaller instead of running under the
/// buttons beside it. It never grows past its own size nor shrinks below <see cref="MinScale"/>.
/// </remarks>
public sealed class TextFitsBefore : Component
{
    private UIRect? before;
    private float gap = 24f;
    private float minScale = 0.5f;

    /// <summary>The rectangle whose left edge the text must end before.</summary>
    public UIRect? Before { get => before; set => before = value; }

    /// <summary>The room kept between the text and that rectangle, in the text's own units.</summary>
    public float Gap { get => gap; set => gap = System.Math.Max(0f, value); }

    /// <summary>The smallest scale the text is given, however little room there is.</summary>
    public float MinScale { get => minScale; set => minScale = System.Math.Clamp(value, 0.05f, 1f); }

    /// <summary>Sets the scale for the room there is now.</summary>
    public void Fit()
    {
        var rect = GetComponent<UIRect>();
        var text = GetComponent<Text>();
        if (rect == null || text == null || before == null)
        {
            return;
        }

        var current = rect.LocalScale.X > 0f ? rect.LocalScale.X : 1f;
        var origin = rect.LocalToScreen(new Vector2(rect.Rect.XMin, 0f)).X;
        var unit = (rect.LocalToScreen(new Vector2(rect.Rect.XMin + 1f, 0f)).X - origin) / current;
        var needed = (text.PreferredWidth + gap) * unit;
        var room = before.LocalToScreen(new Vector2(before.Rect.XMin, 0f)).X - origin;
        var scale = needed <= 0f || room >= needed ? 1f : System.Math.Max(minScale, room / needed);
        if (MathF.Abs(scale - current) > 0.001f)
        {
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => Fit();
}
