namespace Quorvel.Tessaline;

/// <summary>The texts shown to the player when an image cannot become a picture.</summary>
public static class ImportMessages
{
    /// <summary>No path was given.</summary>
    public const string NoPath = "Type or drop the path of a PNG, JPEG or SVG file.";

    /// <summary>Nothing exists at the path.</summary>
    public const string NotFound = "No file was found at that path.";

    /// <summary>The path names a folder, a device or another thing that is not a plain file.</summary>
    public const string NotAFile = "That is not a file: choose a PNG, JPEG or SVG image.";

    /// <summary>The file has no bytes.</summary>
    public const string Empty = "The file is empty.";

    /// <summary>The file is over the size cap.</summary>
    public const string TooLarge = "The file is too large: images of up to 40 MB can be imported.";

    /// <summary>The file could not be opened or read.</summary>
    public const string Unreadable = "The file could not be read. Check that it is yours to open.";

    /// <summary>The content is not a PNG, JPEG or SVG image.</summary>
    public const string NotAnImage = "The file is not a PNG, JPEG or SVG image.";

    /// <summary>The image has too many pixels.</summary>
    public const string TooManyPixels = "The image is too large: at most 16384 pixels a side and 64 megapixels.";

    /// <summary>The image is damaged or cannot be decoded.</summary>
    public const string Damaged = "The image could not be decoded; the file may be damaged.";

    /// <summary>Nothing in the image can be painted.</summary>
    public const string NoColours = "The image has no colours to paint: it is empty, transparent or all white.";

    /// <summary>The pipeline failed on an image that decoded.</summary>
    public const string Failed = "No picture could be made from this image.";

    /// <summary>Another import is running.</summary>
    public const string Busy = "A picture is already being made; wait for it to finish.";

    /// <summary>The picture could not be written to the data folder.</summary>
    public const string NotSaved = "The picture could not be saved in the game's data folder.";

    /// <summary>The picture was made and added.</summary>
    public const string Done = "Your picture is ready under \"My pictures\".";
}
