using System.Reflection;

namespace Quorvel.Platform;

/// <summary>A clickable control: tints its graphic for normal, hover, pressed and disabled, and raises a click.</summary>
/// <remarks>
/// The tint multiplies the target graphic's own colour; a colour set on the graphic from outside becomes the new
/// untinted colour. A click in scene data
/// is bound with <see cref="ClickTarget"/> and <see cref="ClickMethod"/>: the first component on that object with a
/// public method of that name and no parameters is called after <see cref="OnClick"/>'s listeners.
/// </remarks>
public class Button : Component, IPointerDownListener, IPointerUpListener, IClickListener, IHoverListener
{
    private Color baseColor = Color.White;
    private Color? written;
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
        UpdateLook();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        pressCount = 0;
        hovered = false;
        UpdateLook();
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => UpdateLook();

    private void UpdateLook()
    {
        if (Target == null)
        {
            return;
        }

        if (written != Target.Color)
        {
            baseColor = Target.Color;
        }

        var tint = !IsInteractable ? DisabledColor : pressCount > 0 ? PressedColor : hovered ? HoverColor : NormalColor;
        var look = baseColor * tint;
        if (written != look)
        {
            Target.Color = look;
            written = look;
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
