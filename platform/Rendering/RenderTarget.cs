namespace Quorvel.Platform;

/// <summary>An off-screen image that a draw list is rendered into, with its pixels read back.</summary>
/// <remarks>
/// After <see cref="IRenderer.RenderToTarget"/> the pixels hold the result, bottom row first like
/// <see cref="Texture2D"/>.
/// </remarks>
public sealed class RenderTarget : IDisposable
{
    /// <summary>Creates a target of the given size.</summary>
    public RenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The read-back pixels of the last render, bottom row first.</summary>
    public Color32[] Pixels { get; }

    /// <summary>The backend's GPU target; the backend owns it.</summary>
    public IDisposable? BackendHandle { get; set; }

    /// <summary>Copies a block of the read-back pixels into a texture at (destX, destY); parts outside either are skipped.</summary>
    public void ReadPixels(int x, int y, int width, int height, Texture2D destination, int destX = 0, int destY = 0)
    {
        ArgumentNullException.ThrowIfNull(destination);
        for (var row = 0; row < height; row++)
        {
            var sy = y + row;
            if ((uint)sy >= (uint)Height)
            {
                continue;
            }

            for (var col = 0; col < width; col++)
            {
                var sx = x + col;
                if ((uint)sx < (uint)Width)
                {
                    destination.SetPixel(destX + col, destY + row, Pixels[(sy * Width) + sx]);
                }
            }
        }
    }

    /// <summary>Frees the backend's target.</summary>
    public void Dispose()
    {
        BackendHandle?.Dispose();
        BackendHandle = null;
    }
}
