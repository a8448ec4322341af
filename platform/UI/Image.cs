namespace Quorvel.Platform;

/// <summary>A rectangle in a solid colour or showing a whole texture tinted by that colour.</summary>
public class Image : TexturedGraphic
{
}
