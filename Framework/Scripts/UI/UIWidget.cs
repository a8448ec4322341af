using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The base of the framework's UI components: cached rectangle and group access, and shake, pulse and twist effects.</summary>
/// <remarks>Each effect is a routine on this widget; starting one again stops its previous run, the three are independent.</remarks>
public class UIWidget : Component
{
    private Routine? shakeRoutine;
    private Routine? pulseRoutine;
    private Routine? twistRoutine;
    private UIGroup? cg;
    private UIRect? rectT;

    /// <summary>The object's UI rectangle, or none when it has none.</summary>
    public UIRect? RectT => rectT ??= GetComponent<UIRect>();

    /// <summary>The object's group-opacity component; one is added on first use when the object has none.</summary>
    public UIGroup CG => cg ??= GetComponent<UIGroup>() ?? Object.AddComponent<UIGroup>();

    /// <summary>Whether a shake sequence is running.</summary>
    internal bool IsShaking => shakeRoutine != null;

    /// <summary>Whether a pulse sequence is running.</summary>
    internal bool IsPulsing => pulseRoutine != null;

    /// <summary>Whether a twist sequence is running.</summary>
    internal bool IsTwisting => twistRoutine != null;

    /// <summary>Shakes the rectangle left and right <paramref name="shakeAmount"/> times, then moves it back to <paramref name="origX"/>.</summary>
    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        StopRoutine(shakeRoutine);
        shakeRoutine = Started(StartShake(origX, shakeAmount, shakeForce, shakeAnimDuration));
    }

    /// <summary>Grows the object by <paramref name="pulseForce"/> and back <paramref name="pulseAmount"/> times.</summary>
    public void Pulse(Vector2 origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        StopRoutine(pulseRoutine);
        pulseRoutine = Started(StartPulse(origScale, pulseAmount, pulseForce, pulseAnimDuration));
    }

    /// <summary>Turns the object back and forth by <paramref name="twistForce"/> degrees, then back to 0.</summary>
    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        StopRoutine(twistRoutine);
        twistRoutine = Started(StartTwist(twistAmount, twistForce, twistAnimDuration));
    }

    /// <summary>Moves the rectangle from where it is to <paramref name="origX"/> - <paramref name="shakeForce"/>.</summary>
    public void ShakeLeft(float origX, float animDuration, float shakeForce)
    {
        if (RectT is { } r)
        {
            UIAnimation.PositionX(r, origX - shakeForce, animDuration).Play();
        }
    }

    /// <summary>Moves the rectangle from where it is to <paramref name="origX"/> + <paramref name="shakeForce"/>.</summary>
    public void ShakeRight(float origX, float animDuration, float shakeForce)
    {
        if (RectT is { } r)
        {
            UIAnimation.PositionX(r, origX + shakeForce, animDuration).Play();
        }
    }

    // A sequence that finished within its first step leaves no handle behind.
    private Routine? Started(IEnumerator sequence)
    {
        var r = StartRoutine(sequence);
        return r.IsRunning ? r : null;
    }

    private IEnumerator StartShake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        for (var i = 0; i < shakeAmount; i++)
        {
            if (i % 2 == 0)
            {
                ShakeLeft(origX, shakeAnimDuration, shakeForce);
            }
            else
            {
                ShakeRight(origX, shakeAnimDuration, shakeForce);
            }

            yield return new WaitSeconds(shakeAnimDuration);
        }

        if (RectT is { } r)
        {
            UIAnimation.PositionX(r, origX, shakeAnimDuration).Play();
        }

        shakeRoutine = null;
    }

    private IEnumerator StartPulse(Vector2 origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        var h = pulseAnimDuration * 0.5f;
        for (var i = 0; i < pulseAmount && RectT is { } r; i++)
        {
            UIAnimation.ScaleX(r, origScale.X * pulseForce, h).Play();
            UIAnimation.ScaleY(r, origScale.Y * pulseForce, h).Play();
            yield return new WaitSeconds(h);
            UIAnimation.ScaleX(r, origScale.X, h).Play();
            UIAnimation.ScaleY(r, origScale.Y, h).Play();
            yield return new WaitSeconds(h);
        }

        pulseRoutine = null;
    }

    private IEnumerator StartTwist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        if (RectT is not { } r)
        {
            twistRoutine = null;
            yield break;
        }

        UIAnimation.RotationZ(r, 0f, -twistForce, twistAnimDuration).Play();
        yield return new WaitSeconds(twistAnimDuration);
        var to = twistForce;
        for (var i = 0; i < twistAmount; i++)
        {
            var from = i % 2 == 0 ? -twistForce : twistForce;
            to = i % 2 == 0 ? twistForce : -twistForce;
            UIAnimation.RotationZ(r, from, to, twistAnimDuration).Play();
            yield return new WaitSeconds(twistAnimDuration);
        }

        UIAnimation.RotationZ(r, to, 0f, twistAnimDuration).Play();
        twistRoutine = null;
    }
}
