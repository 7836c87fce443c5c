using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Duskward.Host;

/// <summary>
/// The icon as files: one PNG per size (the Linux desktop entry's icons) and one Windows icon holding them all
/// (the program's icon in Explorer). The files are kept in the repository under Assets/Icons, made from
/// <see cref="GameIcon"/>; a test holds them to the painted picture, and rewrites them when asked to.
/// </summary>
internal static class IconFiles
{
    /// <summary>The PNG of one size's picture, as named in the folder.</summary>
    public static string PngName(int size) => $"duskward-{size}.png";

    public const string WindowsIconName = "duskward.ico";

    /// <summary>Writes every size's PNG and the Windows icon into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new List<(int size, byte[] png)>();
        foreach (int size in GameIcon.Sizes)
        {
            byte[] png = Png(GameIcon.Paint(size), size, size);
            File.WriteAllBytes(Path.Combine(folder, PngName(size)), png);
            pngs.Add((size, png));
        }
        File.WriteAllBytes(Path.Combine(folder, WindowsIconName), Ico(pngs));
    }

    /// <summary>A PNG of 8-bit RGBA pixels, rows top to bottom.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGB with alpha
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);   // no filter
                z.Write(rgba, y * stride, stride);
            }
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A Windows icon whose images are PNGs (read by Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);   // reserved
        w.Write((ushort)1);   // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size < 1 || size > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an icon's image is 1 to 256 pixels");
            w.Write((byte)(size == 256 ? 0 : size));   // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);     // no palette
            w.Write((byte)0);
            w.Write((ushort)1);   // colour planes
            w.Write((ushort)32);  // bits per pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(four, (uint)data.Length);
        file.Write(four);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        file.Write(four);
    }

    /// <summary>The CRC-32 that PNG's chunks carry (the same as zip's and Ethernet's).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = MakeTable();

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
