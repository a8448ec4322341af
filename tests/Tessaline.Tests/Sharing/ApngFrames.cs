/*
 * Walks the chunks of a PNG and compares the frame count in acTL with the number of fcTL chunks,
 * failing the calling test if they differ.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tessaline.Tests.Sharing;

/// <summary>Reads the frame count an animated PNG declares and checks that as many frame controls follow.</summary>
internal static class ApngFrames
{
    public static int Count(byte[] png)
    {
        // Stays -1 without an acTL chunk, which no count can equal, so a still PNG fails.
        var declared = -1;
        var controls = 0;
        for (var pos = 8; pos + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "acTL")
            {
                declared = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 8));
            }
            else if (type == "fcTL")
            {
                controls++;
            }

            // Length, type and checksum take 12 bytes around the data.
            pos += 12 + length;
        }

        Assert.Equal(declared, controls);
        return declared;
    }
}
