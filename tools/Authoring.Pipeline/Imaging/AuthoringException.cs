namespace Quorvel.Tessaline.Authoring.Imaging;

/// <summary>A failure caused by the input (a bad image, a bad option) that the tool reports as a clear error.</summary>
internal sealed class AuthoringException : Exception
{
    /// <summary>Creates the error with its message.</summary>
    public AuthoringException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with its message and cause.</summary>
    public AuthoringException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Creates the error with no message.</summary>
    public AuthoringException()
    {
    }
}
