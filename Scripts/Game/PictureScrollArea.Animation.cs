using System.Numerics;

namespace Quorvel.Tessaline;

/// <content>The animated zoom to a target position and zoom.</content>
public sealed partial class PictureScrollArea
{
    /// <summary>How long <see cref="ZoomTo"/> takes, in seconds.</summary>
    public const float ZoomDuration = 0.5f;

    private bool isAnimating;
    private Vector3 fromValues;
    private Vector3 toValues;
    private float animTimer;
    private float animDuration;

    /// <summary>Whether a zoom animation is running (input is ignored meanwhile).</summary>
    public bool IsAnimating => isAnimating;

    /// <summary>Starts animating the content's anchored position to (x, y) and its zoom to <paramref name="scale"/>.</summary>
    public void ZoomTo(float x, float y, float scale)
    {
        var position = content?.AnchoredPosition ?? Vector2.Zero;
        isAnimating = true;
        fromValues = new Vector3(position.X, position.Y, CurrentZoom);
        toValues = new Vector3(x, y, scale);
        animTimer = 0f;
        animDuration = ZoomDuration;
    }

    private void Animate(float deltaTime)
    {
        animTimer += deltaTime;
        if (animTimer >= animDuration)
        {
            animTimer = animDuration;
            isAnimating = false;
        }

        var p = animDuration > 0f ? animTimer / animDuration : 1f;
        var e = System.Math.Clamp(1f - ((1f - p) * (1f - p) * (1f - p)), 0f, 1f);
        if (content != null)
        {
            content.AnchoredPosition = new Vector2(
                fromValues.X + ((toValues.X - fromValues.X) * e),
                fromValues.Y + ((toValues.Y - fromValues.Y) * e));
        }

        CurrentZoom = fromValues.Z + ((toValues.Z - fromValues.Z) * e);
        KeepInside();
        RaiseZoom();
    }

    private void RaiseZoom()
    {
        var scale = content?.LocalScale ?? Vector3.One;
        OnZoom.Invoke(new Vector2(scale.X, scale.Y));
    }
}
