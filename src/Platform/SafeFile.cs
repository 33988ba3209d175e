using System.Runtime.InteropServices;
using System.Text;

namespace GravityLanes.Platform;

/// <summary>What stands at a path, without following a symbolic link there.</summary>
public enum PathKind { Missing, RegularFile, Directory, SymbolicLink, Other }

/// <summary>
/// Writing a file the user named, safely: the target is checked before any work (absent or a regular
/// file; never a folder, a device or a link), the bytes go to a temporary file created exclusively
/// beside it, are flushed to disk and renamed over the target, and the folder is synced, so a crash
/// leaves the old file or the new one and nothing is ever written through a link planted in the way.
/// </summary>
public static class SafeFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>What stands at <paramref name="path"/>; a link is reported as a link, not as what it points to.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && Statx.TryMode(path, out uint mode))
        {
            return (mode & 0xF000) switch
            {
                0x8000 => PathKind.RegularFile,
                0x4000 => PathKind.Directory,
                0xA000 => PathKind.SymbolicLink,
                _ => PathKind.Other,
            };
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.SymbolicLink;
        if (Directory.Exists(path)) return PathKind.Directory;
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>
    /// Checks that a file can be written at <paramref name="path"/>, before any long work: null when it
    /// can, else one sentence saying why not. Missing folders on the way are allowed (they are made on
    /// writing) as long as nothing in the way is a file. A probe proves the folder takes new files.
    /// </summary>
    public static string? CheckOutput(string? path, bool probe = true)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file name was given";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file name";
        }
        var name = Path.GetFileName(full);
        if (name.Length == 0) return $"'{path}' names a folder, not a file";
        if (Encoding.UTF8.GetByteCount(name) > 255) return $"the file name '{Shorten(name)}' is too long (at most 255 bytes)";
        if (Encoding.UTF8.GetByteCount(full) > 4000) return "the path is too long";
        switch (KindOf(full))
        {
            case PathKind.Directory: return $"{full} is a folder, not a file";
            case PathKind.SymbolicLink: return $"{full} is a symbolic link; name the file itself";
            case PathKind.Other: return $"{full} is not a regular file (a device or a pipe, say)";
        }
        return CheckFolderChain(Path.GetDirectoryName(full)!, full, probe);
    }

    /// <summary>
    /// Checks that files can be written in the folder <paramref name="path"/>: null when they can, else one
    /// sentence saying why not. The folder may be missing (it is made on writing) or a link to a folder the
    /// user named; never a file, a device or a link to nothing.
    /// </summary>
    public static string? CheckFolder(string? path, bool probe = true)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no folder name was given";
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable folder name";
        }
        if (Encoding.UTF8.GetByteCount(full) > 4000) return "the path is too long";
        switch (KindOf(full))
        {
            case PathKind.RegularFile: return $"{full} is a file, not a folder";
            case PathKind.Other: return $"{full} is not a folder (a device or a pipe, say)";
            case PathKind.SymbolicLink when !Directory.Exists(full): return $"{full} is a symbolic link to no folder";
            case PathKind.Directory or PathKind.SymbolicLink: return probe ? CheckCanCreate(full) : null;
        }
        return CheckFolderChain(full, full, probe);
    }

    /// <summary>The folder a new file goes in: it, or the nearest folder above it that exists, must take new files.</summary>
    private static string? CheckFolderChain(string dir, string full, bool probe)
    {
        var existing = dir;
        while (KindOf(existing) == PathKind.Missing)
        {
            if (Encoding.UTF8.GetByteCount(Path.GetFileName(existing)) > 255)
                return $"the folder name '{Shorten(Path.GetFileName(existing))}' is too long (at most 255 bytes)";
            var up = Path.GetDirectoryName(existing);
            if (up == null) return $"no part of {dir} exists";
            existing = up;
        }
        if (KindOf(existing) is not (PathKind.Directory or PathKind.SymbolicLink) || !Directory.Exists(existing))
            return $"{existing} is not a folder, so {full} cannot be made";
        // The nearest folder that exists must take new files (the missing ones are made in it).
        return probe ? CheckCanCreate(existing) : null;
    }

    /// <summary>
    /// Checks that <paramref name="path"/> names a file that can be read: null when it can, else one sentence
    /// saying why not. A link is followed; a folder, a device, a pipe or a file over <paramref name="maxBytes"/> is refused.
    /// </summary>
    public static string? CheckInput(string? path, long maxBytes = DefaultMaxInput)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file name was given";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file name";
        }
        if (Encoding.UTF8.GetByteCount(Path.GetFileName(full)) > 255) return $"the file name '{Shorten(Path.GetFileName(full))}' is too long (at most 255 bytes)";
        var target = full;
        var kind = KindOf(full);
        if (kind == PathKind.SymbolicLink)
        {
            try { target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full; }
            catch (IOException) { return $"{full} is a symbolic link that leads nowhere"; }
            kind = KindOf(target);
            if (kind is PathKind.Missing or PathKind.SymbolicLink) return $"{full} is a symbolic link to no file";
        }
        switch (kind)
        {
            case PathKind.Missing: return $"there is no file {full}";
            case PathKind.Directory: return $"{full} is a folder, not a file";
            case PathKind.Other: return $"{full} is not a regular file (a device or a pipe, say)";
        }
        long length = new FileInfo(target).Length;
        return length > maxBytes ? $"{full} is too large to be what is asked for ({length:N0} bytes; at most {maxBytes:N0})" : null;
    }

    /// <summary>The largest file <see cref="ReadAllText"/> takes unless told otherwise.</summary>
    public const long DefaultMaxInput = 64L << 20;

    /// <summary>Reads a file the user named as UTF-8 text; throws an IOException naming the problem when it cannot.</summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxInput)
    {
        var problem = CheckInput(path, maxBytes);
        if (problem != null) throw new IOException(problem);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var bytes = new MemoryStream();
            var buffer = new byte[1 << 16];
            // Read to the end, never past the limit: the file may have grown since it was looked at.
            for (int n; (n = stream.Read(buffer)) > 0;)
            {
                bytes.Write(buffer, 0, n);
                if (bytes.Length > maxBytes) throw new IOException($"{Path.GetFullPath(path)} is too large to be what is asked for (over {maxBytes:N0} bytes)");
            }
            bytes.Position = 0;
            using var reader = new StreamReader(bytes, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && e.GetType() != typeof(IOException)))
        {
            throw new IOException($"cannot read {Path.GetFullPath(path)} ({e.Message.TrimEnd('.')})", e);
        }
    }

    private static string? CheckCanCreate(string dir)
    {
        var probe = Path.Combine(dir, $".probe-{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = e switch
            {
                UnauthorizedAccessException => "permission denied",
                FileNotFoundException or DirectoryNotFoundException => "it takes no new files",
                _ => e.Message.Replace(probe, "a new file").TrimEnd('.'),
            };
            return $"cannot write in {dir} ({why})";
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..20] + "…" + s[^12..];

    /// <summary>Writes the file as <paramref name="write"/> fills the stream; throws an IOException naming the problem when it cannot.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = CheckedFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot make the folder {dir} ({e.Message.TrimEnd('.')})", e);
        }
        WriteInFolder(full, dir, write, beforeRename: null);
    }

    /// <summary>
    /// The same, in a folder that must exist already (the caller decides which folders may be made);
    /// <paramref name="beforeRename"/> sees the finished temporary file just before it replaces the target.
    /// </summary>
    internal static void WriteInExistingFolder(string path, Action<Stream> write, Action<string>? beforeRename = null)
    {
        var full = CheckedFullPath(path);
        WriteInFolder(full, Path.GetDirectoryName(full)!, write, beforeRename);
    }

    /// <summary>The name a temporary file for <paramref name="target"/> is given: hidden, beside it, unique.</summary>
    internal static string TempPattern(string target) => $".{Path.GetFileName(target)}.*{TempSuffix}";

    private static string CheckedFullPath(string path)
    {
        var problem = CheckOutput(path, probe: false);
        if (problem != null) throw new IOException(problem);
        return Path.GetFullPath(path);
    }

    private static void WriteInFolder(string full, string dir, Action<Stream> write, Action<string>? beforeRename)
    {
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            WriteVia(temp, full, dir, write, beforeRename);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && e.GetType() != typeof(IOException)))
        {
            throw new IOException($"cannot write {full} ({e.Message.TrimEnd('.')})", e);
        }
    }

    private static void WriteVia(string temp, string full, string dir, Action<Stream> write, Action<string>? beforeRename)
    {
        try
        {
            // CreateNew fails on anything already there, a planted link included.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            // Looked at again just before the rename: only an absent target or a regular file is replaced.
            var problem = KindOf(full) is PathKind.Missing or PathKind.RegularFile ? null : CheckOutput(full, probe: false);
            if (problem != null) throw new IOException(problem);
            File.Move(temp, full, overwrite: true);
            SyncDirectory(dir);
        }
        finally
        {
            try { if (KindOf(temp) == PathKind.RegularFile) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Makes a rename in the folder durable (Linux; elsewhere the rename is as durable as the system makes it).</summary>
    public static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Libc.Open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try { Libc.Fsync(fd); }
        finally { Libc.Close(fd); }
    }

    private static class Libc
    {
        [DllImport("libc", SetLastError = true, EntryPoint = "open")] public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true, EntryPoint = "fsync")] public static extern int Fsync(int fd);
        [DllImport("libc", SetLastError = true, EntryPoint = "close")] public static extern int Close(int fd);
    }

    /// <summary>The file type of a path without following a link, from statx, whose layout is the same on every Linux.</summary>
    private static class Statx
    {
        private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 1;

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern unsafe int StatxCall(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        public static unsafe bool TryMode(string path, out uint mode)
        {
            mode = 0;
            byte* buffer = stackalloc byte[256];
            try
            {
                // Missing, or in a path through a file: the portable answer below says so.
                if (StatxCall(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0) return false;
            }
            catch (EntryPointNotFoundException)
            {
                return false;
            }
            mode = *(ushort*)(buffer + 0x1C);
            return true;
        }
    }
}
