using System.Numerics;
using System.Reflection;

namespace Quorvel.Platform;

/// <summary>A clickable control: tints and scales itself for normal, hover, pressed and disabled, and raises a click.</summary>
/// <remarks>
/// The tint multiplies the target graphic's own colour; a colour set on the graphic from outside becomes the new
/// untinted colour. The scale multiplies the button's own rectangle, children included, in the same way. A change
/// of state eases from the look shown to the new one over <see cref="FadeDuration"/> seconds of the host's clock;
/// enabling the button shows its state at once. A click in scene data
/// is bound with <see cref="ClickTarget"/> and <see cref="ClickMethod"/>: the first component on that object with a
/// public method of that name and no parameters is called after <see cref="OnClick"/>'s listeners.
/// </remarks>
public class Button : Component, IPointerDownListener, IPointerUpListener, IClickListener, IHoverListener
{
    private Color baseColor = Color.White;
    private Color? written;
    private Vector3 baseScale = Vector3.One;
    private Vector3? writtenScale;
    private Color shownTint = Color.White;
    private Color fromTint = Color.White;
    private Color toTint = Color.White;
    private float shownScale = 1f;
    private float fromScale = 1f;
    private float toScale = 1f;
    private float elapsed;
    private int pressCount;
    private bool hovered;
    private MethodInfo? boundMethod;
    private Component? boundComponent;

    /// <summary>The graphic that shows the state; by default the graphic on the same object.</summary>
    public Graphic? Target { get; set; }

    /// <summary>Whether the button reacts (groups above may also switch it off).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tint when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the mouse is over it.</summary>
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>Scale of the button while the mouse is over it (1 leaves the size alone).</summary>
    public float HoverScale { get; set; } = 1f;

    /// <summary>Scale of the button while pressed (1 leaves the size alone).</summary>
    /// <remarks>The rectangle scales around its pivot: a centred pivot makes the button shrink in place.</remarks>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Seconds a change of look takes, eased out; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The tint shown now, part way between two states while a change eases.</summary>
    public Color CurrentTint => shownTint;

    /// <summary>The scale shown now, part way between two states while a change eases.</summary>
    public float CurrentScale => shownScale;

    /// <summary>An object whose component method is called on click (scene data binding).</summary>
    public SceneObject? ClickTarget { get; set; }

    /// <summary>The method called on <see cref="ClickTarget"/>.</summary>
    public string ClickMethod { get; set; } = "";

    /// <summary>Raised on every click while interactable.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>Whether it reacts now: its own flag and every group above.</summary>
    public bool IsInteractable => Interactable && UIGroupQuery.Interactable(Object);

    /// <summary>Whether a pointer holds it down.</summary>
    public bool IsPressed => pressCount > 0;

    /// <summary>Whether the mouse is over it.</summary>
    public bool IsHovered => hovered;

    /// <summary>Clicks the button as a pointer would (when interactable).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable)
        {
            return;
        }

        OnClick.Invoke();
        InvokeBinding();
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e) => pressCount++;

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e) => pressCount = System.Math.Max(0, pressCount - 1);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e) => Click();

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEvent e) => hovered = true;

    /// <inheritdoc/>
    public void OnPointerExit(PointerEvent e) => hovered = false;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Target ??= GetComponent<Graphic>();
        UpdateLook(snap: true);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        pressCount = 0;
        hovered = false;
        UpdateLook(snap: true);
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => UpdateLook(snap: false);

    private static float EaseOut(float t) => 1f - ((1f - t) * (1f - t) * (1f - t));

    private void UpdateLook(bool snap)
    {
        var (tint, scale) = !IsInteractable ? (DisabledColor, 1f)
            : pressCount > 0 ? (PressedColor, PressedScale)
            : hovered ? (HoverColor, HoverScale)
            : (NormalColor, 1f);
        if (tint != toTint || scale != toScale)
        {
            fromTint = shownTint;
            fromScale = shownScale;
            toTint = tint;
            toScale = scale;
            elapsed = 0f;
        }

        if (snap || FadeDuration <= 0f)
        {
            shownTint = toTint;
            shownScale = toScale;
        }
        else if (shownTint != toTint || shownScale != toScale)
        {
            elapsed += App.Time.DeltaTime;
            var k = elapsed / FadeDuration;
            if (k >= 1f)
            {
                shownTint = toTint;
                shownScale = toScale;
            }
            else
            {
                var e = EaseOut(k);
                shownTint = Color.Lerp(fromTint, toTint, e);
                shownScale = fromScale + ((toScale - fromScale) * e);
            }
        }

        WriteColor();
        WriteScale();
    }

    private void WriteColor()
    {
        if (Target == null)
        {
            return;
        }

        if (written != Target.Color)
        {
            baseColor = Target.Color;
        }

        var look = baseColor * shownTint;
        if (written != look)
        {
            Target.Color = look;
            written = look;
        }
    }

    private void WriteScale()
    {
        // A button that never scales leaves its rectangle's scale to others (layouts, tweens).
        if (writtenScale == null && shownScale == 1f)
        {
            return;
        }

        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        if (writtenScale != rect.LocalScale)
        {
            baseScale = rect.LocalScale;
        }

        var look = new Vector3(baseScale.X * shownScale, baseScale.Y * shownScale, baseScale.Z);
        if (writtenScale != look)
        {
            rect.LocalScale = look;
            writtenScale = look;
        }
    }

    private void InvokeBinding()
    {
        if (ClickTarget == null || ClickMethod.Length == 0)
        {
            return;
        }

        if (boundMethod == null || boundComponent == null || boundComponent.Object != ClickTarget)
        {
            boundMethod = null;
            foreach (var c in ClickTarget.Components)
            {
                var m = c.GetType().GetMethod(ClickMethod, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                if (m != null)
                {
                    boundMethod = m;
                    boundComponent = c;
                    break;
                }
            }

            if (boundMethod == null)
            {
                Log.Error($"[Button] {Object.Path}: no component on {ClickTarget.Path} has a public method {ClickMethod}()");
                return;
            }
        }

        try
        {
            boundMethod.Invoke(boundComponent, null);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"[Button] {Object.Path}: {ClickMethod} failed: {e.InnerException}");
        }
    }
}
