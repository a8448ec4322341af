namespace Quorvel.Platform;

/// <summary>The data folder cannot be created or is not a folder; the message says why and names it.</summary>
public sealed class DataFolderException : IOException
{
    /// <summary>Creates the exception with a message a player can act on.</summary>
    public DataFolderException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with no message.</summary>
    public DataFolderException()
    {
    }

    /// <summary>Creates the exception with a message and its cause.</summary>
    public DataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
