using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>The static lookups and factories of <see cref="UIAnimation"/>.</summary>
public sealed partial class UIAnimation
{
    /// <summary>Plays every animation of the object whose id is exactly <paramref name="id"/>.</summary>
    public static void PlayAllById(SceneObject uiObject, string id)
    {
        foreach (var a in GetAnimationsById(uiObject, id))
        {
            a.Play();
        }
    }

    /// <summary>Stops every animation of the object whose id is exactly <paramref name="id"/>.</summary>
    public static void StopAllById(SceneObject uiObject, string id)
    {
        foreach (var a in GetAnimationsById(uiObject, id))
        {
            a.isPlaying = false;
            a.CancelDelayedStart();
        }
    }

    /// <summary>A new list of the object's animations with that id, in the order the object holds them.</summary>
    public static List<UIAnimation> GetAnimationsById(SceneObject uiObject, string id)
    {
        ArgumentNullException.ThrowIfNull(uiObject);
        var found = new List<UIAnimation>();
        foreach (var c in uiObject.Components)
        {
            if (c is UIAnimation a && string.Equals(a.id, id, StringComparison.Ordinal))
            {
                found.Add(a);
            }
        }

        return found;
    }

    /// <summary>The object's first animation of that type, including one marked destroyed, or none.</summary>
    public static UIAnimation? GetAnimation(SceneObject uiObject, Type type)
    {
        ArgumentNullException.ThrowIfNull(uiObject);
        foreach (var c in uiObject.Components)
        {
            if (c is UIAnimation a && a.type == type)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>Removes every animation of the object at the end of the frame; no callbacks run.</summary>
    public static void DestroyAllAnimations(SceneObject uiObject)
    {
        ArgumentNullException.ThrowIfNull(uiObject);
        foreach (var c in uiObject.Components.ToArray())
        {
            if (c is UIAnimation a)
            {
                a.DestroyAnimation();
            }
        }
    }

    /// <summary>The object's first live animation of that type; when there is none, a new one is added with that type.</summary>
    public static UIAnimation GetUIAnimation(SceneObject uiObject, Type type)
    {
        ArgumentNullException.ThrowIfNull(uiObject);
        foreach (var c in uiObject.Components)
        {
            if (c is UIAnimation { isDestroyed: false } a && a.type == type)
            {
                return a;
            }
        }

        var added = uiObject.AddComponent<UIAnimation>();
        added.type = type;
        return added;
    }

    /// <summary>Finds or adds the animation of that type and sets its duration, start rule and removal at the end.</summary>
    public static UIAnimation CreateUIAnimation(SceneObject uiObject, Type type, float duration, bool useCurrentFrom)
    {
        var a = GetUIAnimation(uiObject, type);
        a.duration = duration;
        a.useCurrentFrom = useCurrentFrom;
        a.destroyOnFinish = true;
        return a;
    }

    /// <summary>A configured, not yet started animation of a numeric property; the start value is kept when read from the property.</summary>
    public static UIAnimation CreateAnimation(Type type, SceneObject uiObject, bool useCurrentFrom, float from, float to, float duration)
    {
        var a = CreateUIAnimation(uiObject, type, duration, useCurrentFrom);
        if (!useCurrentFrom)
        {
            a.fromValue = from;
        }

        a.toValue = to;
        return a;
    }

    /// <summary>A configured, not yet started colour animation.</summary>
    public static UIAnimation CreateColorAnimation(SceneObject uiObject, bool useCurrentFrom, UIColor from, UIColor to, float duration)
    {
        var a = CreateUIAnimation(uiObject, Type.Color, duration, useCurrentFrom);
        if (!useCurrentFrom)
        {
            a.fromColor = from;
        }

        a.toColor = to;
        return a;
    }

    /// <summary>Fades a text out over half the duration, changes its string, and fades it back in over the other half.</summary>
    public static void SwapText(Text uiText, string text, float duration)
    {
        ArgumentNullException.ThrowIfNull(uiText);
        var c = uiText.Color;
        var shown = c.WithAlpha(1f);
        var hidden = c.WithAlpha(0f);
        var fadeOut = Color(uiText, shown, hidden, duration / 2f);
        fadeOut.style = Style.EaseOut;
        fadeOut.OnAnimationFinished += _ =>
        {
            uiText.Value = text;
            var fadeIn = Color(uiText, hidden, shown, duration / 2f);
            fadeIn.style = Style.EaseOut;
            fadeIn.Play();
        };
        fadeOut.Play();
    }

    /// <summary>Moves the rectangle's x from where it is to <paramref name="to"/>.</summary>
    public static UIAnimation PositionX(UIRect rect, float to, float duration) => CreateAnimation(Type.PositionX, ObjectOf(rect), true, 0f, to, duration);

    /// <summary>Moves the rectangle's x from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation PositionX(UIRect rect, float from, float to, float duration) => CreateAnimation(Type.PositionX, ObjectOf(rect), false, from, to, duration);

    /// <summary>Moves the rectangle's y from where it is to <paramref name="to"/>.</summary>
    public static UIAnimation PositionY(UIRect rect, float to, float duration) => CreateAnimation(Type.PositionY, ObjectOf(rect), true, 0f, to, duration);

    /// <summary>Moves the rectangle's y from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation PositionY(UIRect rect, float from, float to, float duration) => CreateAnimation(Type.PositionY, ObjectOf(rect), false, from, to, duration);

    /// <summary>Scales x from the current scale to <paramref name="to"/>.</summary>
    public static UIAnimation ScaleX(UIRect rect, float to, float duration) => CreateAnimation(Type.ScaleX, ObjectOf(rect), true, 0f, to, duration);

    /// <summary>Scales x from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation ScaleX(UIRect rect, float from, float to, float duration) => CreateAnimation(Type.ScaleX, ObjectOf(rect), false, from, to, duration);

    /// <summary>Scales y from the current scale to <paramref name="to"/>.</summary>
    public static UIAnimation ScaleY(UIRect rect, float to, float duration) => CreateAnimation(Type.ScaleY, ObjectOf(rect), true, 0f, to, duration);

    /// <summary>Scales y from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation ScaleY(UIRect rect, float from, float to, float duration) => CreateAnimation(Type.ScaleY, ObjectOf(rect), false, from, to, duration);

    /// <summary>Turns from the current z rotation to <paramref name="to"/> degrees.</summary>
    public static UIAnimation RotationZ(UIRect rect, float to, float duration) => CreateAnimation(Type.RotationZ, ObjectOf(rect), true, 0f, to, duration);

    /// <summary>Turns from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    public static UIAnimation RotationZ(UIRect rect, float from, float to, float duration) => CreateAnimation(Type.RotationZ, ObjectOf(rect), false, from, to, duration);

    /// <summary>Changes the size delta's x from the current value to <paramref name="to"/>.</summary>
    public static UIAnimation Width(UIRect rect, float to, float duration) => CreateAnimation(Type.Width, ObjectOf(rect), true, 0f, to, duration);

    /// <summary>Changes the size delta's x from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation Width(UIRect rect, float from, float to, float duration) => CreateAnimation(Type.Width, ObjectOf(rect), false, from, to, duration);

    /// <summary>Changes the size delta's y from the current value to <paramref name="to"/>.</summary>
    public static UIAnimation Height(UIRect rect, float to, float duration) => CreateAnimation(Type.Height, ObjectOf(rect), true, 0f, to, duration);

    /// <summary>Changes the size delta's y from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation Height(UIRect rect, float from, float to, float duration) => CreateAnimation(Type.Height, ObjectOf(rect), false, from, to, duration);

    /// <summary>Fades the group from its current opacity to <paramref name="to"/>.</summary>
    public static UIAnimation Alpha(UIGroup group, float to, float duration) => CreateAnimation(Type.Alpha, ObjectOf(group), true, 0f, to, duration);

    /// <summary>Fades the group from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation Alpha(UIGroup group, float from, float to, float duration) => CreateAnimation(Type.Alpha, ObjectOf(group), false, from, to, duration);

    /// <summary>Tints the graphic from its current colour to <paramref name="to"/>.</summary>
    public static UIAnimation Color(Graphic graphic, UIColor to, float duration) => CreateColorAnimation(ObjectOf(graphic), true, UIColor.White, to, duration);

    /// <summary>Tints the graphic from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UIAnimation Color(Graphic graphic, UIColor from, UIColor to, float duration) => CreateColorAnimation(ObjectOf(graphic), false, from, to, duration);

    private static SceneObject ObjectOf(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Object;
    }
}
