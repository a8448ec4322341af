namespace Quorvel.Platform;

/// <summary>Clips everything below its object to its rectangle (drawing and hit testing), as scroll views need.</summary>
/// <remarks>The clip is the rectangle's screen-space bounding box; nested clips intersect.</remarks>
public sealed class ClipArea : Component
{
}
