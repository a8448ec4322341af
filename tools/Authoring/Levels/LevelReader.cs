/*
 * Decodes a level from little-endian bytes: size, palette, then regions with their points and
 * triangle indices. The local functions Int and Need share the cursor at, so the order of the
 * reads is the file format and must not change. Bytes after the last region are ignored.
 */
using System.Buffers.Binary;

namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Reads level bytes into a picture, failing with a clear message on a short or malformed file.</summary>
internal static class LevelReader
{
    /// <summary>The parsed picture.</summary>
    public static LevelPicture Read(byte[] bytes)
    {
        var at = 0;
        var picture = new LevelPicture { Width = Int(), Height = Int() };
        var colors = Int();
        if (colors < 0)
        {
            throw new InvalidDataException($"negative colour count {colors}");
        }

        for (var i = 0; i < colors; i++)
        {
            picture.Palette.Add((Int(), Int(), Int()));
        }

        var regions = Int();
        // A zero or negative count gives a picture with no regions.
        for (var n = 0; n < regions; n++)
        {
            // Initializers run in the order written, so moving a line here would read another
            // field's value.
            var region = new LevelRegion
            {
                ColorIndex = Int(),
                X = Int(),
                Y = Int(),
                Width = Int(),
                Height = Int(),
                NumberX = Int(),
                NumberY = Int(),
                NumberSize = Int(),
            };
            var points = System.Math.Max(0, Int());
            // A point is two 4-byte floats. Checking before the array is made stops a false count
            // from claiming memory, and the long product cannot overflow: 300,000,000 points need
            // 2,400,000,000 bytes, more than an int holds.
            Need(points * 8L);
            region.Points = new float[points * 2];
            for (var i = 0; i < points * 2; i++)
            {
                region.Points[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at));
                at += 4;
            }

            var indices = System.Math.Max(0, Int());
            Need(indices * 4L);
            region.Triangles = new int[indices];
            for (var i = 0; i < indices; i++)
            {
                region.Triangles[i] = Int();
            }

            picture.Regions.Add(region);
        }

        return picture;

        void Need(long count)
        {
            if (at + count > bytes.Length)
            {
                throw new InvalidDataException($"the file ends at byte {bytes.Length}, inside a record that needs {at + count}");
            }
        }

        int Int()
        {
            Need(4);
            var v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
            at += 4;
            return v;
        }
    }
}
