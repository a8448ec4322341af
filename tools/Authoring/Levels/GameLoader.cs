namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Parses level bytes the way the game does and returns the picture or the parser's error text.</summary>
internal static class GameLoader
{
    /// <summary>The parsed picture, or none and the error.</summary>
    public static (LevelPicture? Picture, string? Error) Parse(byte[] bytes)
    {
        try
        {
            return (LevelReader.Read(bytes), null);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or OverflowException or OutOfMemoryException)
        {
            return (null, e.Message);
        }
    }
}
