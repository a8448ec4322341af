namespace Quorvel.Tessaline;

/// <summary>Receives the picture pixel under a tap, x to the right and y upward from the lower-left corner.</summary>
public delegate void PixelClickedHandler(int pixelX, int pixelY);
