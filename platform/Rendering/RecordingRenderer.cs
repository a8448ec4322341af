namespace Quorvel.Platform;

/// <summary>The headless renderer: keeps the last frame's commands and renders targets in software.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly DrawList building = new();

    /// <summary>The commands of the last finished frame.</summary>
    public DrawList LastFrame { get; private set; } = new();

    /// <summary>Frames finished so far.</summary>
    public long FrameCount { get; private set; }

    /// <inheritdoc/>
    public void BeginFrame(int width, int height, Color clearColor)
    {
        building.Reset(width, height);
        building.ClearColor = clearColor;
    }

    /// <inheritdoc/>
    public void Draw(in DrawCommand command) => building.Add(command);

    /// <inheritdoc/>
    public void EndFrame()
    {
        // Swap so the finished frame stays readable while the next one is built, without copying.
        var done = LastFrame;
        LastFrame = CopyOf(building, done);
        FrameCount++;
    }

    /// <inheritdoc/>
    public void RenderToTarget(RenderTarget target, DrawList list) => SoftwareRasterizer.Render(list, target);

    private static DrawList CopyOf(DrawList source, DrawList into)
    {
        into.Reset(source.Width, source.Height);
        into.ClearColor = source.ClearColor;
        foreach (ref readonly var c in source.Commands)
        {
            into.Add(c);
        }

        return into;
    }
}
