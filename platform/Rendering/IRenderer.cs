namespace Quorvel.Platform;

/// <summary>The drawing backend: it receives each frame's commands and renders off-screen targets.</summary>
/// <remarks>
/// Called on the main thread only. For each command the backend uploads the mesh (and texture) when their
/// version differs from the one it holds, then draws from its GPU copy, so a static mesh costs one draw.
/// </remarks>
public interface IRenderer
{
    /// <summary>Starts a frame on a window of the given size (pixels), cleared to a colour.</summary>
    void BeginFrame(int width, int height, Color clearColor);

    /// <summary>Draws one command of the current frame.</summary>
    void Draw(in DrawCommand command);

    /// <summary>Ends the frame and presents it.</summary>
    void EndFrame();

    /// <summary>Renders a whole list into a target of its size and reads its pixels back into it.</summary>
    void RenderToTarget(RenderTarget target, DrawList list);
}
