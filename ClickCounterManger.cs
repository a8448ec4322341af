// The click counter keeps the global namespace of the mediation classes.
#pragma warning disable CA1050
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

/// <summary>Paces interstitials during colouring: after a random 3 to 5 palette taps and a minimum time, the next tap asks for one.</summary>
public sealed class ClickCounterManger : OwnInstanceComponent<ClickCounterManger>, IClickCounter
{
    private int clickCount;
    private int targetNumber;
    private float timer;
    private float adShowInterval = 30f;
    private bool isTimerEnded;

    /// <summary>Minimum seconds between counter-driven interstitials.</summary>
    public float AdShowInterval { get => adShowInterval; set => adShowInterval = value; }

    /// <summary>Taps to count before an interstitial is considered.</summary>
    public int TargetNumber => targetNumber;

    /// <summary>Seconds since the last reset.</summary>
    public float Timer => timer;

    /// <summary>Whether the minimum time has passed.</summary>
    public bool IsTimerEnded => isTimerEnded;

    /// <summary>The dice of the target; tests seed it.</summary>
    internal Random Random { get; set; } = new();

    /// <summary>Counts one palette tap; at the target it asks for an interstitial once the timer has ended.</summary>
    public void IncrementClickCount()
    {
        if (clickCount == targetNumber)
        {
            if (!isTimerEnded)
            {
                Logger.Log("Conditions not met: Timer not ended or target not reached!");
                return;
            }

            ApplovinMaxManager.Instance?.ShowInterstitialAd();
            ResetClickCountAndTimer();
            return;
        }

        clickCount++;
    }

    /// <summary>Taps counted since the last reset.</summary>
    public int GetClickCount() => clickCount;

    /// <summary>Draws a new target: 3, 4 or 5.</summary>
    public void GenerateTargetNumber() => targetNumber = Random.Next(3, 6);

    /// <summary>Starts counting again: no taps, no time, a new target.</summary>
    public void ResetClickCountAndTimer()
    {
        clickCount = 0;
        timer = 0f;
        isTimerEnded = false;
        GenerateTargetNumber();
    }

    /// <inheritdoc/>
    protected override void OnBecameInstance()
    {
        ClickCounterHook.Counter = this;
        GenerateTargetNumber();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (isTimerEnded)
        {
            return;
        }

        timer += App.Time.DeltaTime;
        if (timer >= adShowInterval)
        {
            isTimerEnded = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnInstanceDestroyed()
    {
        if (ReferenceEquals(ClickCounterHook.Counter, this))
        {
            ClickCounterHook.Counter = null;
        }
    }
}
