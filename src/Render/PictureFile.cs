using GravityLanes.Platform;
using Raylib_cs;

namespace GravityLanes.App.Render;

/// <summary>
/// The pictures the window writes (a screenshot, autoplay's pictures): the frame is encoded as PNG in
/// memory and the bytes go through the safe writer, so no name beside the target is ever written
/// through and a link, a folder or a device at the target is refused.
/// </summary>
public static class PictureFile
{
    /// <summary>Writes the PNG bytes at <paramref name="path"/>; null when written, else one sentence saying why not.</summary>
    public static string? Save(string path, byte[] png)
    {
        try
        {
            SafeFile.WriteAllBytes(path, png);
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    /// <summary>What is on the window's screen now, as PNG bytes; null when raylib cannot encode it. Needs the open window.</summary>
    public static unsafe byte[]? EncodeScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            // raylib picks the encoder by the extension it is given; nothing touches the disk.
            ReadOnlySpan<byte> fileType = ".png\0"u8;
            byte* data;
            fixed (byte* type = fileType) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null) return null;
            try
            {
                return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
