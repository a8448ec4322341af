namespace Quorvel.Tessaline;

/// <summary>How an import ended: the new picture, or the message that says why there is none.</summary>
/// <param name="Level">The picture added under "My pictures", or none.</param>
/// <param name="Message">The text for the player.</param>
public sealed record ImportResult(LevelData? Level, string Message)
{
    /// <summary>Whether a picture was added.</summary>
    public bool Succeeded => Level != null;
}
