/*
 * Decodes a PNG file into plain RGBA bytes so that tests can look at its size and pixels. Read
 * walks the chunks, gathers the compressed image data, inflates it in one go, undoes each row's
 * filter and widens RGB to RGBA. The order matters: a row's filter refers to the row above in its
 * finished form, so rows are rebuilt from the top down. Paeth supplies the prediction for one of
 * the five filter kinds.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace GravityLanes.Tests.Window;

/// <summary>Just enough PNG reading to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes a pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        // The caller keeps x within 0 to Width - 1, as a larger x lands in the next row. In an
        // image 10 wide, (3, 2) is pixel 23, so its bytes start at 92.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1;
        using var idat = new MemoryStream();
        // A chunk needs eight bytes for its length and type, so the walk also ends where fewer
        // remain, not only at IEND.
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG is read here");
                colourType = data[9];
                if (colourType is not (2 or 6)) throw new InvalidDataException($"colour type {colourType} is not read here");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes besides the data are the length, the type and the trailing checksum,
            // four each.
            at += 12 + length;
        }
        int channels = colourType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row carries one extra byte in front, its filter type.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it, so zeros stand in.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // These are the finished bytes one pixel to the left, above, and above left;
                // outside the image they count as 0.
                int a = i >= channels ? dst[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as the filter's subtraction did: 200 + 100 is stored as
                // 44.
                dst[i] = (byte)(src[i] + predicted);
            }
        }
        if (channels == 4) return new PngImage(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * 3];
            rgba[p * 4 + 1] = pixels[p * 3 + 1];
            rgba[p * 4 + 2] = pixels[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. With a = 50, b = 60 and c = 40, p is 70 and the distances are 20,
        // 10 and 30, so 60 is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
