using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Quorvel.Platform.Raylib;

/// <summary>Draws frames and off-screen targets with Raylib; meshes and textures stay on the GPU between versions.</summary>
/// <remarks>Create it after the window opens and use it on the main thread only.</remarks>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Raylib_cs.Texture2D white;
    private Material material;
    private bool scissorOn;
    private Rect scissor;
    private bool inFrame;
    private string? screenshotPath;

    /// <summary>Creates the renderer on the open window.</summary>
    public RaylibRenderer()
    {
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The renderer needs an open window.");
        }

        ContextAlive = true;
        material = Rl.LoadMaterialDefault();
        white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Whether the GL context is alive; GPU handles freed after the window closed just forget their ids.</summary>
    internal static bool ContextAlive { get; set; }

    /// <summary>The number of draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Frames presented since the counter was last reset (the host resets it each frame).</summary>
    public int FramesPresented { get; set; }

    /// <summary>The timestamp (<see cref="System.Diagnostics.Stopwatch"/>) at which the last frame was handed to the GPU.</summary>
    public long LastCpuTicks { get; private set; }

    /// <summary>The number of mesh uploads since the renderer started (first uploads and rebuilds).</summary>
    public int MeshUploads { get; private set; }

    /// <summary>The number of texture uploads since the renderer started.</summary>
    public int TextureUploads { get; private set; }

    /// <summary>Writes the current frame as PNG just before it is presented.</summary>
    public void CaptureFrame(string path) => screenshotPath = path;

    /// <inheritdoc/>
    public void BeginFrame(int width, int height, Color clearColor)
    {
        Rl.BeginDrawing();
        inFrame = true;
        Rl.ClearBackground(ToRaylib(clearColor.ToColor32()));
        BeginPass();
    }

    /// <inheritdoc/>
    public void Draw(in DrawCommand command)
    {
        var mesh = command.Mesh;
        if (mesh == null || mesh.IsDisposed || mesh.IndexCount < 3 || command.Tint.A <= 0f)
        {
            return;
        }

        if (!SetClip(command))
        {
            return;
        }

        if (mesh.BackendHandle is not GpuMesh gpu)
        {
            mesh.BackendHandle?.Dispose();
            gpu = new GpuMesh();
            mesh.BackendHandle = gpu;
            mesh.BackendVersion = -1;
        }

        if (mesh.BackendVersion != mesh.Version)
        {
            gpu.Upload(mesh);
            mesh.BackendVersion = mesh.Version;
            MeshUploads++;
        }

        if (gpu.Mesh.VaoId == 0)
        {
            return;
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Texture = command.Texture != null ? TextureOf(command.Texture) : white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(command.Tint.ToColor32());
        Rl.DrawMesh(gpu.Mesh, material, ToRaylib(command.Transform));
        DrawCalls++;
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        if (!inFrame)
        {
            return;
        }

        EndPass();
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(screenshotPath);
            screenshotPath = null;
        }

        inFrame = false;
        LastCpuTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        FramesPresented++;
    }

    /// <inheritdoc/>
    public void RenderToTarget(RenderTarget target, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(list);
        if (target.BackendHandle is not GpuRenderTarget gpu || gpu.Width != target.Width || gpu.Height != target.Height)
        {
            target.BackendHandle?.Dispose();
            gpu = new GpuRenderTarget(target.Width, target.Height);
            target.BackendHandle = gpu;
        }

        // A target rendered inside a frame interrupts it; the frame's scissor is restored afterwards.
        var frameScissor = (scissorOn, scissor);
        var frameCalls = DrawCalls;
        if (scissorOn)
        {
            Rl.EndScissorMode();
            scissorOn = false;
        }

        Rl.BeginTextureMode(gpu.Target);
        Rl.ClearBackground(ToRaylib(list.ClearColor.ToColor32()));
        BeginPass();
        foreach (ref readonly var command in list.Commands)
        {
            Draw(command);
        }

        EndPass();
        Rl.EndTextureMode();
        DrawCalls = frameCalls;

        var image = Rl.LoadImageFromTexture(gpu.Target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            // GL rows come bottom first, as the target's pixels are kept.
            var count = System.Math.Min(target.Pixels.Length, image.Width * image.Height);
            new ReadOnlySpan<Color32>(image.Data, count).CopyTo(target.Pixels);
        }
        finally
        {
            Rl.UnloadImage(image);
        }

        if (frameScissor.scissorOn && inFrame)
        {
            ApplyScissor(frameScissor.scissor);
        }
    }

    /// <summary>Frees the renderer's own GPU state; mesh and texture copies are freed with their owners.</summary>
    public void Dispose()
    {
        if (material.Maps != null && ContextAlive)
        {
            // The default material's texture is Raylib's own white texture, which must survive.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Rl.UnloadMaterial(material);
        }

        material = default;
    }

    private static RlColor ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    // The 2D transform as the model matrix Raylib expects; z is flattened so it never clips.
    private static Matrix4x4 ToRaylib(Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(
        m.M11, m.M12, 0f, 0f,
        m.M21, m.M22, 0f, 0f,
        0f, 0f, 0f, 0f,
        m.M31, m.M32, 0f, 1f));

    private static void WriteScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, path))
            {
                Log.Error("The screenshot could not be written: " + path);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private void BeginPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        scissorOn = false;
        DrawCalls = 0;
    }

    private void EndPass()
    {
        if (scissorOn)
        {
            Rl.EndScissorMode();
            scissorOn = false;
        }
    }

    // Returns false when the clip leaves nothing to draw.
    private bool SetClip(in DrawCommand command)
    {
        if (!command.Clipped)
        {
            if (scissorOn)
            {
                Rl.EndScissorMode();
                scissorOn = false;
            }

            return true;
        }

        var clip = command.Clip;
        if (clip.Width <= 0f || clip.Height <= 0f)
        {
            return false;
        }

        if (!scissorOn || clip != scissor)
        {
            ApplyScissor(clip);
        }

        return true;
    }

    private void ApplyScissor(Rect clip)
    {
        var x0 = (int)MathF.Floor(clip.XMin);
        var y0 = (int)MathF.Floor(clip.YMin);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var y1 = (int)MathF.Ceiling(clip.YMax);
        Rl.BeginScissorMode(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
        scissor = clip;
        scissorOn = true;
    }

    private Raylib_cs.Texture2D TextureOf(Texture2D texture)
    {
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            texture.BackendHandle?.Dispose();
            gpu = new GpuTexture();
            texture.BackendHandle = gpu;
            texture.BackendVersion = -1;
        }

        if (texture.BackendVersion != texture.Version)
        {
            gpu.Upload(texture);
            texture.BackendVersion = texture.Version;
            TextureUploads++;
        }

        return gpu.Texture;
    }
}
