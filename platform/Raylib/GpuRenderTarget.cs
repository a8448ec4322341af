using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>The GPU framebuffer of one platform render target.</summary>
internal sealed class GpuRenderTarget : IDisposable
{
    /// <summary>Creates a framebuffer of the given size.</summary>
    public GpuRenderTarget(int width, int height)
    {
        Target = Rl.LoadRenderTexture(width, height);
        Width = width;
        Height = height;
    }

    /// <summary>The Raylib render texture.</summary>
    public Raylib_cs.RenderTexture2D Target { get; private set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Frees the framebuffer (nothing once the window has closed).</summary>
    public void Dispose()
    {
        if (Target.Id != 0 && RaylibRenderer.ContextAlive)
        {
            Rl.UnloadRenderTexture(Target);
        }

        Target = default;
    }
}
