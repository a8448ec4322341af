using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The level file loader's background parser.</summary>
public sealed partial class LevelFileLoader
{
    /// <summary>Parses one level bytes file into a new <see cref="LevelFileData"/> on its own thread.</summary>
    /// <remarks>
    /// Every count is checked against the bytes left before anything is allocated, and every region is checked
    /// against the invariants that hit testing and meshes rely on; a file that breaks them fails the job.
    /// </remarks>
    public sealed class LoadWorker : Worker
    {
        // colour index, x, y, width, height, number x, number y, number size, point count, index count.
        private const int MinRegionRecordSize = 40;
        private const int PaletteEntrySize = 12;

        private readonly byte[] levelFileBytes;
        private readonly int length;
        private int byteIndex;
        private int colorCount;
        private LevelFileData? data;

        /// <summary>Keeps the whole level bytes file.</summary>
        public LoadWorker(byte[] levelFileBytes)
            : this(levelFileBytes, levelFileBytes?.Length ?? 0)
        {
        }

        /// <summary>Keeps a level bytes file held in the first <paramref name="length"/> bytes of a larger buffer.</summary>
        public LoadWorker(byte[] levelFileBytes, int length)
        {
            ArgumentNullException.ThrowIfNull(levelFileBytes);
            ArgumentOutOfRangeException.ThrowIfNegative(length);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(length, levelFileBytes.Length);
            this.levelFileBytes = levelFileBytes;
            this.length = length;
        }

        /// <summary>Parses a whole level bytes file on the calling thread, without the hit index.</summary>
        /// <exception cref="InvalidDataException">The file is malformed; the message says where.</exception>
        public static LevelFileData Parse(byte[] levelFileBytes) => Parse(levelFileBytes, levelFileBytes?.Length ?? 0);

        /// <summary>Parses a level bytes file held in the first <paramref name="length"/> bytes of a buffer; nothing of the buffer is kept.</summary>
        /// <exception cref="InvalidDataException">The file is malformed; the message says where.</exception>
        public static LevelFileData Parse(byte[] levelFileBytes, int length)
        {
            var parsed = new LevelFileData();
            new LoadWorker(levelFileBytes, length).ParseLevelFileContents(parsed);
            return parsed;
        }

        /// <summary>The finished parse; absent until the job has parsed the whole file.</summary>
        public LevelFileData? Data => data;

        private int Remaining => length - byteIndex;

        /// <summary>Parses the header, the palette and the regions; stops early (returning false) when asked to stop.</summary>
        public bool ParseLevelFileContents(LevelFileData levelFileData)
        {
            ArgumentNullException.ThrowIfNull(levelFileData);
            Need(8, "the image size");
            levelFileData.ImageWidth = GetNextInt();
            levelFileData.ImageHeight = GetNextInt();
            if (Stopping)
            {
                return false;
            }

            if (!ParseColors(levelFileData) || Stopping)
            {
                return false;
            }

            return ParseRegions(levelFileData);
        }

        /// <summary>Reads the palette; each entry is three int32 (red, green, blue) divided by 255.</summary>
        public bool ParseColors(LevelFileData levelFileData)
        {
            ArgumentNullException.ThrowIfNull(levelFileData);
            Need(4, "the colour count");
            var count = GetNextInt();
            if (count < 0)
            {
                throw new InvalidDataException($"Negative colour count {count} at byte {byteIndex - 4}.");
            }

            Need((long)count * PaletteEntrySize, "{0} palette entries", count);
            colorCount = count;
            var colors = new List<Color>(count);
            levelFileData.Colors = colors;
            for (var i = 0; i < count; i++)
            {
                if (Stopping)
                {
                    return false;
                }

                var r = GetNextInt();
                var g = GetNextInt();
                var b = GetNextInt();
                colors.Add(new Color(r / 255f, g / 255f, b / 255f, 1f));
            }

            return true;
        }

        /// <summary>Reads the region count and every region record; a count of zero or less gives no regions.</summary>
        public bool ParseRegions(LevelFileData levelFileData)
        {
            ArgumentNullException.ThrowIfNull(levelFileData);
            Need(4, "the region count");
            var count = GetNextInt();
            if (count > 0)
            {
                Need((long)count * MinRegionRecordSize, "{0} region records", count);
            }

            var regions = new List<Region>(System.Math.Max(count, 0));
            levelFileData.Regions = regions;
            var paletteRegions = 0;
            for (var n = 0; n < count; n++)
            {
                if (Stopping)
                {
                    return false;
                }

                var region = ParseRegion(n);
                if (region.ColorIndex >= 0)
                {
                    paletteRegions++;
                }

                regions.Add(region);
            }

            levelFileData.PaletteRegionCount = paletteRegions;
            return true;
        }

        /// <summary>Reads one whole region record; the region's id is its position in the file.</summary>
        public Region ParseRegion(int id)
        {
            Need(36, "the fixed part of region {0}", id);
            var colorIndex = GetNextInt();
            if (colorIndex >= colorCount)
            {
                throw new InvalidDataException($"Region {id} has colour index {colorIndex}, beyond the palette of {colorCount} colours.");
            }

            var x = GetNextInt();
            var y = GetNextInt();
            var width = GetNextInt();
            var height = GetNextInt();
            var region = new Region
            {
                Id = id,
                ColorIndex = colorIndex,
                Bounds = new RegionBounds(x, y, x + width - 1, y + height - 1),
                NumberX = GetNextInt(),
                NumberY = GetNextInt(),
                NumberSize = GetNextInt(),
            };
            region.Points = ParseRegionPoints();
            region.Triangles = ParseRegionTriangles();
            var pointCount = (uint)region.Points.Count;
            foreach (var index in CollectionsMarshal.AsSpan(region.Triangles))
            {
                if ((uint)index >= pointCount)
                {
                    throw new InvalidDataException($"Region {id} has triangle index {index}, past its {pointCount} points.");
                }
            }

            return region;
        }

        /// <summary>Reads the point count and that many (x, y) float32 pairs.</summary>
        public List<Vector2> ParseRegionPoints()
        {
            Need(4, "a point count");
            var count = GetNextInt();
            if (count <= 0)
            {
                return [];
            }

            // The triangle index count always follows the points.
            Need((long)count * 8 + 4, "{0} points", count);
            var points = new List<Vector2>(count);
            CollectionsMarshal.SetCount(points, count);
            var target = CollectionsMarshal.AsSpan(points);
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.Cast<byte, Vector2>(levelFileBytes.AsSpan(byteIndex, count * 8)).CopyTo(target);
                byteIndex += count * 8;
            }
            else
            {
                for (var i = 0; i < count; i++)
                {
                    var px = GetNextFloat();
                    target[i] = new Vector2(px, GetNextFloat());
                }
            }

            return points;
        }

        /// <summary>Reads the triangle index count and that many int32 indices; the count must be a multiple of 3.</summary>
        public List<int> ParseRegionTriangles()
        {
            Need(4, "a triangle index count");
            var count = GetNextInt();
            if (count <= 0)
            {
                return [];
            }

            if (count % 3 != 0)
            {
                throw new InvalidDataException($"Triangle index count {count} at byte {byteIndex - 4} is not a multiple of 3.");
            }

            Need((long)count * 4, "{0} triangle indices", count);
            var triangles = new List<int>(count);
            CollectionsMarshal.SetCount(triangles, count);
            var target = CollectionsMarshal.AsSpan(triangles);
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.Cast<byte, int>(levelFileBytes.AsSpan(byteIndex, count * 4)).CopyTo(target);
                byteIndex += count * 4;
            }
            else
            {
                for (var i = 0; i < count; i++)
                {
                    target[i] = GetNextInt();
                }
            }

            return triangles;
        }

        /// <summary>Reads a little-endian int32 at the read position and advances by 4.</summary>
        public int GetNextInt()
        {
            var value = BinaryPrimitives.ReadInt32LittleEndian(levelFileBytes.AsSpan(byteIndex));
            byteIndex += 4;
            return value;
        }

        /// <summary>Reads a little-endian float32 at the read position and advances by 4.</summary>
        public float GetNextFloat()
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(levelFileBytes.AsSpan(byteIndex));
            byteIndex += 4;
            return value;
        }

        /// <inheritdoc/>
        protected override void Begin() => byteIndex = 0;

        /// <inheritdoc/>
        protected override void DoWork()
        {
            var parsed = new LevelFileData();
            if (ParseLevelFileContents(parsed) && !Stopping)
            {
                // Built here, off the main thread, so the first tap on a large picture costs no more than the others.
                parsed.HitIndex = RegionHitIndex.Build(parsed.Regions);
                data = parsed;
            }

            Stop();
        }

        private void Need(long bytes, string what)
        {
            if (bytes > Remaining)
            {
                throw new InvalidDataException($"The file ends too early: {what} need {bytes} bytes at byte {byteIndex}, but only {Remaining} are left.");
            }
        }

        // As above, naming what is read by a number: the name is only formatted for the error, so a whole file's
        // records are checked without a string each.
        private void Need(long bytes, string what, int number)
        {
            if (bytes > Remaining)
            {
                Need(bytes, string.Format(CultureInfo.CurrentCulture, what, number));
            }
        }
    }
}
