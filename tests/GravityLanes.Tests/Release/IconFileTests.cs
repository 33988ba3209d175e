/*
 * Reads .ico and .icns files with small parsers of its own, so the writers are checked against the
 * formats and not against themselves. ReadIco and ReadIcns reduce both containers to the same
 * Entry list, failing on bad offsets, lengths or types along the way, and PngSide reads the size
 * out of a picture itself. One test runs the whole icon tool into a temporary folder, one passes
 * made-up pictures through the writers, and one offers sizes they must refuse.
 */
using System.Buffers.Binary;
using System.Text;
using GravityLanes.Icons;

namespace GravityLanes.Tests.Release;

/// <summary>The icon files the release carries, read back as Windows and macOS read them.</summary>
public class IconFileTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The side a PNG file says it has (its IHDR's width, which must equal its height).</summary>
    private static int PngSide(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(PngSignature), "not a PNG file");
        // After the 8-byte signature comes a chunk length at 8 and the chunk type at 12. IHDR's
        // data starts at 16 with the width, then the height at 20, both big-endian.
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png.Slice(12, 4)));
        int width = BinaryPrimitives.ReadInt32BigEndian(png[16..]), height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        Assert.Equal(width, height);
        return width;
    }

    /// <summary>
    /// Side is what the container claims, not what the PNG says, so the two can be compared. An
    /// .ico has no type codes, so its entries get the fixed text "ico".
    /// </summary>
    private sealed record Entry(int Side, string Type, byte[] Png);

    /// <summary>An .ico read by its directory: each entry's side as its bytes give it (0 for 256) and the PNG it points at.</summary>
    private static List<Entry> ReadIco(byte[] file)
    {
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(file));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        var entries = new List<Entry>();
        // The first byte picture data may use: a 6-byte header and 16 bytes per entry, so 118 for
        // seven entries. It then moves to the end of each picture, which forces them to follow the
        // directory's order without overlapping.
        long end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var e = file.AsSpan(6 + 16 * i, 16);
            // A byte ends at 255, so the format writes 256 as 0.
            int width = e[0] == 0 ? 256 : e[0], height = e[1] == 0 ? 256 : e[1];
            Assert.Equal(width, height);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            // Held as long, so that the sum of two large unsigned values cannot wrap around and
            // pass the range check.
            long length = BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.True(offset >= end && offset + length <= file.Length, $"entry {i} lies outside the file or over the one before");
            end = offset + length;
            entries.Add(new Entry(width, "ico", file.AsSpan((int)offset, (int)length).ToArray()));
        }
        // The last picture must end the file; bytes left over would mean a wrong length somewhere.
        Assert.Equal(file.Length, end);
        return entries;
    }

    /// <summary>An .icns read chunk by chunk: the file's length in its header, then each type, length and data.</summary>
    private static List<Entry> ReadIcns(byte[] file)
    {
        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal((uint)file.Length, BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
        var sides = new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        var entries = new List<Entry>();
        // The first chunk follows the 8-byte file header. The loop advances by the chunk's own
        // length, so the check for at least 8 below also keeps it from standing still.
        for (int at = 8; at < file.Length;)
        {
            var type = Encoding.ASCII.GetString(file, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            Assert.True(length >= 8 && at + length <= file.Length, $"chunk {type} at {at} runs past the file");
            Assert.True(sides.ContainsKey(type), $"{type} is no PNG entry type");
            // A chunk's length counts its own 8-byte header, so the picture is 8 bytes shorter.
            entries.Add(new Entry(sides[type], type, file.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        return entries;
    }

    [Fact]
    public void TheIconToolWritesEveryPictureAtTheSizeItsPlaceSays()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gl-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = Icons.Program.Write(folder);
            // Nothing but what it lists, and all of it under the folder asked for.
            Assert.Equal(written.OrderBy(p => p), Directory.GetFiles(folder, "*", SearchOption.AllDirectories).OrderBy(p => p));
            foreach (int side in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
                Assert.Equal(side, PngSide(File.ReadAllBytes(Path.Combine(folder, "icons", "hicolor", $"{side}x{side}", "apps", "gravity-lanes.png"))));

            var ico = ReadIco(File.ReadAllBytes(Path.Combine(folder, "gravity-lanes.ico")));
            // The sizes are expected smallest first, and 512 is left out because an .ico entry
            // cannot state it.
            Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, ico.Select(e => e.Side));
            Assert.All(ico, e => Assert.Equal(e.Side, PngSide(e.Png)));

            var icns = ReadIcns(File.ReadAllBytes(Path.Combine(folder, "gravity-lanes.icns")));
            Assert.Equal(new[] { "ic07", "ic08", "ic09", "ic10" }, icns.Select(e => e.Type));
            Assert.All(icns, e => Assert.Equal(e.Side, PngSide(e.Png)));
        }
        finally
        {
            // The tool may fail before it has made the folder, and deleting a missing one would
            // hide that first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void EachEntryHoldsItsOwnPictureWhole()
    {
        // Pictures of different lengths, so an offset or a length that is off by one entry shows.
        byte[] Fake(int side, int length) => [.. PngSignature, .. Enumerable.Range(0, length).Select(i => (byte)(side + i))];
        // Only the signature is real here, so these pictures are compared as bytes and never given
        // to PngSide. The filler is cut to a byte, so 256 and 1024 both start at 0 and differ by
        // length.
        var pictures = new[] { new IconPicture(128, Fake(128, 5)), new IconPicture(256, Fake(256, 300)), new IconPicture(1024, Fake(1024, 17)) };

        var icns = ReadIcns(IcnsFile.Write(pictures));
        Assert.Equal(new[] { 128, 256, 1024 }, icns.Select(e => e.Side));
        Assert.Equal(pictures.Select(p => p.Png), icns.Select(e => e.Png));

        // An .ico cannot hold 1024, so a 16 takes its place. Putting it last also shows that the
        // writer keeps the given order and does not sort.
        var small = pictures.Take(2).Append(new IconPicture(16, Fake(16, 1))).ToArray();
        var ico = ReadIco(IcoFile.Write(small));
        Assert.Equal(new[] { 128, 256, 16 }, ico.Select(e => e.Side));
        Assert.Equal(small.Select(p => p.Png), ico.Select(e => e.Png));
    }

    /// <summary>
    /// The .ico sizes are the two that a plain cast would let through: 512 becomes 0, which reads
    /// as 256, and so does 0 itself. For .icns, 64 and 2048 lie on either side of the sizes that
    /// ReadIcns knows.
    /// </summary>
    [Theory]
    [InlineData("ico", 512)]
    [InlineData("ico", 0)]
    [InlineData("icns", 64)]
    [InlineData("icns", 2048)]
    public void ASizeTheFormatCannotHoldIsRefused(string format, int side)
    {
        var pictures = new[] { new IconPicture(side, PngSignature) };
        Assert.Throws<ArgumentException>(() => format == "ico" ? IcoFile.Write(pictures) : IcnsFile.Write(pictures));
    }
}
