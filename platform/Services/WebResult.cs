namespace Quorvel.Platform;

/// <summary>The outcome of a web request: success with the body, or failure with a reason.</summary>
public sealed class WebResult
{
    /// <summary>The address asked for.</summary>
    public required string Url { get; init; }

    /// <summary>Whether a 2xx answer arrived (and, for images, decoded).</summary>
    public bool Success { get; init; }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; init; }

    /// <summary>Why it failed; empty on success.</summary>
    public string Error { get; init; } = "";

    /// <summary>The body bytes (empty on failure).</summary>
    public byte[] Bytes { get; init; } = [];

    /// <summary>The body as UTF-8 text (empty on failure).</summary>
    public string Text { get; init; } = "";

    /// <summary>The decoded image of an image request, or none.</summary>
    public Texture2D? Texture { get; init; }
}
