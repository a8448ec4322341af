using Quorvel.Platform;

namespace Quorvel;

/// <summary>A ring filled by two half-circle masks turned by the progress: the first half fills to 0.5, the second to 1.</summary>
public sealed class ProgressRing : Component
{
    private UIRect? firstHalf;
    private UIRect? secondHalf;

    /// <summary>The mask of the first half.</summary>
    public UIRect? FirstHalf { get => firstHalf; set => firstHalf = value; }

    /// <summary>The mask of the second half.</summary>
    public UIRect? SecondHalf { get => secondHalf; set => secondHalf = value; }

    /// <summary>Turns the masks for a progress from 0 to 1.</summary>
    public void SetProgress(float percent)
    {
        var a = System.Math.Clamp(2f * percent, 0f, 1f);
        var b = System.Math.Clamp((2f * percent) - 1f, 0f, 1f);
        if (firstHalf != null)
        {
            firstHalf.Rotation = 180f * (1f - a);
        }

        if (secondHalf != null)
        {
            secondHalf.Rotation = 180f * (1f - b);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated() => SetProgress(0f);
}
