namespace Quorvel;

/// <summary>A widget whose parameterless shake does nothing; a placeholder for scene-bound shake calls.</summary>
public class UIAnimationBehaviour : UIWidget
{
    /// <summary>Does nothing.</summary>
    public void Shake()
    {
    }
}
