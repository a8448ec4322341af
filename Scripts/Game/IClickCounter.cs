namespace Quorvel.Tessaline;

/// <summary>Counts palette taps towards an interstitial advertisement.</summary>
public interface IClickCounter
{
    /// <summary>Counts one palette tap; the counter decides whether an interstitial is due.</summary>
    void IncrementClickCount();
}
