using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>The window's drawable size and density, read live so a resize shows in the next frame's layout.</summary>
public sealed class RaylibDisplay : IDisplay
{
    /// <inheritdoc/>
    public int Width => Rl.GetScreenWidth();

    /// <inheritdoc/>
    public int Height => Rl.GetScreenHeight();

    /// <inheritdoc/>
    public float Dpi
    {
        get
        {
            var scale = Rl.GetWindowScaleDPI().X;
            return 96f * (scale > 0f ? scale : 1f);
        }
    }
}
