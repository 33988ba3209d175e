/*
 * Turns a raw RGBA picture into a complete PNG held in memory. Encode checks the size, decides
 * whether alpha can be dropped, then runs each row through Filter five times and compresses the
 * cheapest result. The compressed rows are then wrapped by Chunk between the header and end
 * chunks, each closed by a checksum from Crc. The only shared state is the checksum table, filled
 * once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace GravityLanes.App.Render;

/// <summary>
/// Just enough PNG writing for the pictures drawn off screen: 8-bit RGBA in, 8-bit RGB out when
/// every pixel is opaque (RGBA otherwise), each row with the filter that leaves it smallest.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="rgba">Four bytes a pixel (straight alpha), rows top to bottom.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        // The product is taken as long so a huge size cannot wrap round and match by accident;
        // once this passes, the int offsets below fit too.
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("four bytes a pixel", nameof(rgba));
        bool opaque = true;
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) { opaque = false; break; }
        // A single pixel with alpha below 255 keeps the fourth channel for the whole picture.
        int channels = opaque ? 3 : 4;
        int stride = width * channels;

        var raw = new byte[stride];
        var previous = new byte[stride];
        var candidates = new byte[5][];
        for (int f = 0; f < 5; f++) candidates[f] = new byte[stride];
        using var pixels = new MemoryStream();
        // The block must end before pixels is read, because disposing the compressor writes its
        // last bytes; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * width * 4, width * 4);
                if (opaque)
                    for (int x = 0; x < width; x++) { raw[x * 3] = row[x * 4]; raw[x * 3 + 1] = row[x * 4 + 1]; raw[x * 3 + 2] = row[x * 4 + 2]; }
                else row.CopyTo(raw);
                int best = 0;
                long bestCost = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    long cost = Filter(f, raw, y > 0 ? previous : null, channels, candidates[f]);
                    // On a tie the lower filter number stays, so a blank row uses filter 0.
                    if (cost < bestCost) (best, bestCost) = (f, cost);
                }
                z.WriteByte((byte)best);
                z.Write(candidates[best]);
                (raw, previous) = (previous, raw);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;                           // bits a channel
        header[9] = (byte)(opaque ? 2 : 6);      // RGB or RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes row <paramref name="raw"/> through filter <paramref name="kind"/>; the sum of the bytes as signed values, which is smaller the better it packs.</summary>
    private static long Filter(int kind, byte[] raw, byte[]? up, int bpp, byte[] output)
    {
        long cost = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            // Neighbours are left, above and upper left, bpp bytes apart so like channels are
            // compared; those outside the picture count as 0.
            int a = i >= bpp ? raw[i - bpp] : 0, b = up?[i] ?? 0, c = i >= bpp && up != null ? up[i - bpp] : 0;
            int predicted = kind switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256: 5 with a prediction of 10 gives 251, which costs 5.
            byte v = (byte)(raw[i] - predicted);
            output[i] = v;
            cost += v < 128 ? v : 256 - v;
        }
        return cost;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then above, then upper left, an order the decoder shares. With 10, 20
        // and 15, p is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        png.Write(name);
        png.Write(data);
        // The checksum covers the name and data but not the length, carried from one call into the
        // next and inverted at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit: 128 reaches 1 after seven, so its entry is 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
