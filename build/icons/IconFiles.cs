using System.Buffers.Binary;
using System.Text;

namespace GravityLanes.Icons;

/// <summary>One picture of an icon: its side in pixels and its PNG file's bytes.</summary>
public sealed record IconPicture(int Size, byte[] Png);

/// <summary>A Windows icon file (.ico) whose entries are PNG pictures, as Windows Vista and later read them.</summary>
public static class IcoFile
{
    public const int MaxSize = 256;
    private const int HeaderBytes = 6, EntryBytes = 16;

    public static byte[] Write(IReadOnlyList<IconPicture> pictures)
    {
        if (pictures.Count is 0 or > ushort.MaxValue) throw new ArgumentException("an icon holds 1 to 65535 pictures", nameof(pictures));
        using var file = new MemoryStream();
        var word = new byte[4];
        void Put16(int value) { BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)value); file.Write(word, 0, 2); }
        void Put32(long value) { BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)value); file.Write(word, 0, 4); }

        Put16(0);                // reserved
        Put16(1);                // 1: an icon (2 would be a cursor)
        Put16(pictures.Count);
        long offset = HeaderBytes + EntryBytes * pictures.Count;
        foreach (var picture in pictures)
        {
            if (picture.Size is < 1 or > MaxSize) throw new ArgumentException($"an icon's picture is 1 to {MaxSize} pixels a side, not {picture.Size}", nameof(pictures));
            file.WriteByte((byte)(picture.Size % MaxSize)); // 0 stands for 256
            file.WriteByte((byte)(picture.Size % MaxSize));
            file.WriteByte(0);   // no palette
            file.WriteByte(0);   // reserved
            Put16(1);            // colour planes
            Put16(32);           // bits a pixel
            Put32(picture.Png.Length);
            Put32(offset);
            offset += picture.Png.Length;
        }
        foreach (var picture in pictures) file.Write(picture.Png);
        return file.ToArray();
    }
}

/// <summary>A macOS icon file (.icns) whose entries are PNG pictures.</summary>
public static class IcnsFile
{
    /// <summary>The entry types for PNG pictures and the side each stands for (ic10 is 512 points at twice the density).</summary>
    public static readonly IReadOnlyDictionary<int, string> TypeOfSize = new Dictionary<int, string>
    {
        [128] = "ic07",
        [256] = "ic08",
        [512] = "ic09",
        [1024] = "ic10",
    };

    private const int HeaderBytes = 8;

    public static byte[] Write(IReadOnlyList<IconPicture> pictures)
    {
        if (pictures.Count == 0) throw new ArgumentException("an icon holds at least one picture", nameof(pictures));
        long total = HeaderBytes + pictures.Sum(p => (long)HeaderBytes + p.Png.Length);
        if (total > uint.MaxValue) throw new ArgumentException("an icon file is under 4 GB", nameof(pictures));
        using var file = new MemoryStream();
        var word = new byte[4];
        void Put(string type, long length)
        {
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)length);
            file.Write(word);
        }

        Put("icns", total);
        foreach (var picture in pictures)
        {
            if (!TypeOfSize.TryGetValue(picture.Size, out var type))
                throw new ArgumentException($"no PNG entry of an icon file is {picture.Size} pixels a side", nameof(pictures));
            Put(type, HeaderBytes + picture.Png.Length);
            file.Write(picture.Png);
        }
        return file.ToArray();
    }
}
