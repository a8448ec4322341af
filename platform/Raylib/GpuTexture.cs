using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>The GPU copy of one platform texture, uploaded again whenever its version changes.</summary>
/// <remarks>Rows go up bottom first, so texture coordinate v = 0 samples the platform texture's bottom row.</remarks>
internal sealed unsafe class GpuTexture : IDisposable
{
    private Raylib_cs.Texture2D texture;

    /// <summary>The Raylib texture.</summary>
    public Raylib_cs.Texture2D Texture => texture;

    /// <summary>Sends the texture's pixels and sampling settings to the GPU.</summary>
    public void Upload(Texture2D source)
    {
        fixed (Color32* pixels = source.Pixels)
        {
            if (texture.Id != 0 && texture.Width == source.Width && texture.Height == source.Height)
            {
                Rl.UpdateTexture(texture, pixels);
            }
            else
            {
                Release();
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Rl.LoadTextureFromImage(image);
            }
        }

        // Mipmaps are built from the uploaded level each time, so a trilinear texture shrunk on screen stays smooth.
        if (source.Filter == TextureFilter.Trilinear && texture.Id != 0)
        {
            Rl.GenTextureMipmaps(ref texture);
        }

        Rl.SetTextureFilter(texture, source.Filter switch
        {
            TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            TextureFilter.Trilinear when texture.Mipmaps > 1 => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        Rl.SetTextureWrap(texture, source.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    /// <summary>Frees the GPU texture (nothing once the window has closed).</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (texture.Id != 0 && RaylibRenderer.ContextAlive)
        {
            Rl.UnloadTexture(texture);
        }

        texture = default;
    }
}
