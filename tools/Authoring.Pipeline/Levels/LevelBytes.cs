using System.Buffers.Binary;

namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Writes the level bytes format: little-endian int32 and float32 fields with no header or padding.</summary>
internal static class LevelBytes
{
    /// <summary>The file's bytes.</summary>
    public static byte[] Write(LevelPicture picture)
    {
        var size = 16 + (12 * picture.Palette.Count);
        foreach (var r in picture.Regions)
        {
            size += 40 + (4 * r.Points.Length) + (4 * r.Triangles.Length);
        }

        var bytes = new byte[size];
        var at = 0;
        Int(picture.Width);
        Int(picture.Height);
        Int(picture.Palette.Count);
        foreach (var (r, g, b) in picture.Palette)
        {
            Int(r);
            Int(g);
            Int(b);
        }

        Int(picture.Regions.Count);
        foreach (var region in picture.Regions)
        {
            Int(region.ColorIndex);
            Int(region.X);
            Int(region.Y);
            Int(region.Width);
            Int(region.Height);
            Int(region.NumberX);
            Int(region.NumberY);
            Int(region.NumberSize);
            Int(region.Points.Length / 2);
            foreach (var p in region.Points)
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), p);
                at += 4;
            }

            Int(region.Triangles.Length);
            foreach (var t in region.Triangles)
            {
                Int(t);
            }
        }

        return bytes;

        void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
            at += 4;
        }
    }

    /// <summary>The level file's text: the id, a line feed and the resources path (no trailing line feed).</summary>
    public static string LevelFileText(string id, string resourcesPath) => id + "\n" + resourcesPath;
}
