using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;
using Raylib_cs;
using Tessaline.Bench.Sides;
using Rl = Raylib_cs.Raylib;

namespace Tessaline.Bench.Picture;

/// <summary>The baseline: a bare Raylib program drawing the colouring view's meshes, panned and zoomed every frame.</summary>
/// <remarks>
/// The meshes, textures, transforms and clip are those the scene draws: the view is built once on a headless host
/// and its draw list copied. Each frame the picture's meshes get the zoom and pan of <see cref="PictureWindowBench.Motion"/>
/// around the view's centre, inside the view's scissor rectangle; nothing else runs.
/// </remarks>
internal static class PictureBareProgram
{
    public static FrameReport Run(int width, int height, int frames, string? screenshot)
    {
        var captured = Capture(width, height);
        BareRaylib.OpenWindow(width, height, "bare picture baseline", resizable: false);
        var material = Rl.LoadMaterialDefault();
        var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var textures = new Dictionary<byte[], Raylib_cs.Texture2D>();
        var meshes = new List<(Raylib_cs.Mesh Mesh, Raylib_cs.Texture2D Texture, Matrix3x2 Transform, bool Moves)>();
        foreach (var c in captured.Commands)
        {
            var m = BareRaylib.Upload(c.Positions, c.Uvs, c.Colors, c.Indices);
            var texture = white;
            if (c.Png != null && !textures.TryGetValue(c.Png, out texture))
            {
                var image = Rl.LoadImageFromMemory(".png", c.Png);
                texture = Rl.LoadTextureFromImage(image);
                Rl.UnloadImage(image);
                Rl.SetTextureWrap(texture, c.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
                Rl.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
                textures[c.Png] = texture;
            }

            meshes.Add((m, texture, c.Transform, c.Moves));
        }

        var clip = captured.Clip;
        var centre = captured.Centre;
        var report = new FrameReport();
        for (var f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            var start = Stopwatch.GetTimestamp();
            var (zoom, pan) = PictureWindowBench.Motion(f);
            var motion = Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(zoom) * Matrix3x2.CreateTranslation(centre + pan);
            Rl.BeginDrawing();
            Rl.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rl.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
            foreach (var (mesh, texture, transform, moves) in meshes)
            {
                Rl.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, texture);
                Rl.DrawMesh(mesh, material, ToRaylib(moves ? transform * motion : transform));
            }

            Rl.EndScissorMode();
            BareRaylib.EndFrame(report, start, f == frames - 1 ? screenshot : null);
        }

        BareRaylib.Close(meshes.Select(m => m.Mesh));
        return report;
    }

    // The view's draw commands at rest, from a headless host of the same size; the first (the view's own fill) stays put.
    private static Captured Capture(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("tess-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataPath = folder, ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources") });
            host.Screen.Width = width;
            host.Screen.Height = height;
            var area = BenchPicture.BuildView(host.Scene, BenchPicture.Level());
            host.StepFrames(2);
            var list = new List<CapturedCommand>();
            var pngs = new Dictionary<Quorvel.Platform.Texture2D, byte[]>();
            var commands = host.LastFrame.Commands;
            for (var i = 0; i < commands.Length; i++)
            {
                var c = commands[i];
                byte[]? png = null;
                if (c.Texture != null && !pngs.TryGetValue(c.Texture, out png))
                {
                    png = c.Texture.EncodeToPng();
                    pngs[c.Texture] = png;
                }

                list.Add(new CapturedCommand(
                    c.Mesh.Positions.ToArray(), c.Mesh.Colors.ToArray(), c.Mesh.Uvs.ToArray(), c.Mesh.Indices.ToArray(),
                    png, c.Texture?.Wrap == Quorvel.Platform.TextureWrap.Repeat, c.Transform, i > 0));
            }

            var view = area.ScrollArea!.RectT;
            var bounds = view.ScreenBounds();
            return new Captured(list, bounds, bounds.Center);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // The 2D transform as the model matrix Raylib expects; z is flattened so it never clips.
    private static Matrix4x4 ToRaylib(Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(
        m.M11, m.M12, 0f, 0f,
        m.M21, m.M22, 0f, 0f,
        0f, 0f, 0f, 0f,
        m.M31, m.M32, 0f, 1f));

    private sealed record CapturedCommand(
        Vector3[] Positions, Color32[] Colors, Vector2[] Uvs, ushort[] Indices, byte[]? Png, bool Repeat, Matrix3x2 Transform, bool Moves);

    private sealed record Captured(List<CapturedCommand> Commands, Rect Clip, Vector2 Centre);
}
