using System.Diagnostics;
using System.Text;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Game.spaces;

/// <summary>
/// The spaces the player has made, in the order they were first made: kept in memory, or in a file of
/// level lines (one space a line, the level table's format, oldest first) written whole and safely after
/// every change. Two copies of the game may share the file: a change takes a lock beside it, reads the file
/// again and applies to what is there, so neither loses the other's spaces. What a copy lists keeps its order
/// while it runs (a space stays at its place, so every edit of it lands on it): spaces another copy added come
/// at the end, and one another copy changed or deleted stays listed as this copy last saw it. A line that does not read is kept
/// in the file as it is, byte for byte, but not listed; a file too large to be made spaces, or one that cannot
/// be read, is never written, and the spaces are kept in memory. <see cref="Problem"/> says what went wrong.
/// </summary>
public sealed class MadeSpaces
{
    /// <summary>A file of made spaces holds kilobytes; one past this is not read, listed or written.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>The lock file sits beside the spaces, under the same name with this ending.</summary>
    public const string LockSuffix = ".lock";

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);
    /// <summary>A temp file this old is a leftover of a crash, not another copy's write in flight.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    private readonly string? _file;
    /// <summary>Every line as this copy lists it (the file's, in the order this copy knows them); a space, or bytes kept as they are.</summary>
    private List<Line> _lines = new();
    /// <summary>Why the file is never written (too large, unreadable); null while it is.</summary>
    private string? _notWriting;
    /// <summary>The spaces among the lines, worked out again after every change.</summary>
    private IReadOnlyList<LevelRow>? _listed;

    private MadeSpaces(string? file) => _file = file;

    /// <summary>Spaces kept only while the game runs (scripts and tests without a profile).</summary>
    public static MadeSpaces InMemory() => new(null);

    /// <summary>The spaces kept in <paramref name="file"/>; its folder is made when the first space is written.</summary>
    public static MadeSpaces Open(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        var spaces = new MadeSpaces(Path.GetFullPath(file));
        spaces.RemoveStaleTempFiles();
        var read = spaces.Read();
        if (read.Lines != null) spaces._lines = read.Lines;
        spaces.Problem = read.Problem;
        return spaces;
    }

    /// <summary>Every made space, oldest first.</summary>
    public IReadOnlyList<LevelRow> All => _listed ??= _lines.Where(l => l.Row != null).Select(l => l.Row!).ToList();

    /// <summary>What went wrong reading or writing the file, in one sentence, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Keeps a new space at the end and returns its index (among the spaces the file now holds).</summary>
    public int Add(LevelRow row)
    {
        Change(lines => lines.Add(Line.Of(row)));
        return All.Count - 1;
    }

    /// <summary>Keeps <paramref name="row"/> in place of space <paramref name="index"/> (at the end, if another copy deleted it meanwhile).</summary>
    public void Replace(int index, LevelRow row)
    {
        var (old, nth) = Occurrence(index);
        Change(lines =>
        {
            int at = Find(lines, old, nth);
            if (at >= 0) lines[at] = Line.Of(row);
            else lines.Add(Line.Of(row));
        });
    }

    /// <summary>Forgets space <paramref name="index"/>.</summary>
    public void Delete(int index)
    {
        var (old, nth) = Occurrence(index);
        Change(lines =>
        {
            int at = Find(lines, old, nth);
            if (at >= 0) lines.RemoveAt(at);
        });
    }

    /// <summary>
    /// Space <paramref name="index"/> as its line and which of the equal lines it is (two blank spaces are
    /// the same line), so a change lands on that one even when another copy moved the lines about.
    /// </summary>
    private (string Line, int Nth) Occurrence(int index)
    {
        var all = All;
        var line = all[index].ToString();
        int nth = 0;
        for (int i = 0; i < index; i++)
            if (all[i].ToString() == line) nth++;
        return (line, nth);
    }

    /// <summary>Where the <paramref name="nth"/> line equal to <paramref name="text"/> is, else the last equal one, else -1.</summary>
    private static int Find(List<Line> lines, string text, int nth)
    {
        int last = -1;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Text != text) continue;
            if (nth-- == 0) return i;
            last = i;
        }
        return last;
    }

    /// <summary>Applies a change to the file as it is now, under the lock, and writes it; to memory alone when it cannot.</summary>
    private void Change(Action<List<Line>> apply)
    {
        _listed = null;
        if (_file == null || _notWriting != null)
        {
            apply(_lines);
            return;
        }
        bool applied = false;
        try
        {
            MakeFolder();
            using var held = TryLock() ?? throw new IOException($"{_file}{LockSuffix} stayed locked by another copy of the game");
            var read = Read();
            Problem = read.Problem;
            if (read.Lines == null) return;
            var file = read.Lines;
            _lines = Merged(_lines, file);
            apply(_lines);
            applied = true;
            apply(file);
            SafeFile.Write(_file, stream => Write(stream, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notWriting = "unwritable";
            Problem = $"Could not save made spaces to {_file} ({e.Message.TrimEnd('.')}), so they are kept in memory from now on.";
        }
        finally
        {
            if (!applied) apply(_lines);
        }
    }

    /// <summary>
    /// The lines this copy lists, in its own order, then the ones the file holds besides (added by another
    /// copy), in the file's order: no listed space moves, so an index the maker holds stays on its space.
    /// </summary>
    private static List<Line> Merged(List<Line> listed, List<Line> file)
    {
        var unmatched = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in listed) unmatched[line.Text] = unmatched.GetValueOrDefault(line.Text) + 1;
        var merged = new List<Line>(listed);
        foreach (var line in file)
        {
            if (unmatched.GetValueOrDefault(line.Text) is > 0 and var n) unmatched[line.Text] = n - 1;
            else merged.Add(line);
        }
        return merged;
    }

    private static void Write(Stream stream, List<Line> lines)
    {
        foreach (var line in lines)
        {
            stream.Write(line.Bytes);
            stream.WriteByte((byte)'\n');
        }
    }

    /// <summary>
    /// The file's lines, and what is wrong with it; no lines (and writing stopped) when it is too large or
    /// cannot be read. A missing file holds no lines and nothing is wrong.
    /// </summary>
    private (List<Line>? Lines, string? Problem) Read()
    {
        byte[] bytes;
        try
        {
            var kind = SafeFile.KindOf(_file!);
            if (kind == PathKind.Missing) return (new List<Line>(), null);
            if (kind is PathKind.Directory or PathKind.Other) throw new IOException("it is not a regular file");
            bytes = ReadAtMost(_file!);
        }
        catch (FileTooLarge)
        {
            _notWriting = "too large";
            return (null, $"{_file} is over {MaxFileBytes >> 20} MB, too large to be made spaces, so it is left as it is, nothing in it is listed and new spaces are kept in memory.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notWriting = "unreadable";
            return (null, $"Could not read made spaces from {_file} ({e.Message.TrimEnd('.')}), so it is left as it is and new spaces are kept in memory.");
        }
        return Lines(bytes);
    }

    /// <summary>The lines of the file's bytes; the first that does not read, and how many more, said in one sentence.</summary>
    private (List<Line>, string?) Lines(byte[] bytes)
    {
        var lines = new List<Line>();
        string? first = null;
        int bad = 0;
        for (int start = 0; start < bytes.Length;)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            if (end < 0) end = bytes.Length;
            var line = Line.Read(bytes[start..end], out var error);
            lines.Add(line);
            if (error != null && bad++ == 0) first = $"{Path.GetFileName(_file)} line {lines.Count}: {error}";
            start = end + 1;
        }
        if (first == null) return (lines, null);
        var kept = bad == 1 ? "the line is kept as it is but not listed" : $"it and {bad - 1} more {(bad == 2 ? "line" : "lines")} that do not read are kept as they are but not listed";
        return (lines, $"{first}; {kept}.");
    }

    private sealed class FileTooLarge : Exception;

    /// <summary>The file's bytes, never read past <see cref="MaxFileBytes"/> (it may grow while it is read).</summary>
    private static byte[] ReadAtMost(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (stream.Length > MaxFileBytes) throw new FileTooLarge();
        using var bytes = new MemoryStream((int)stream.Length);
        var buffer = new byte[1 << 14];
        for (int n; (n = stream.Read(buffer)) > 0;)
        {
            bytes.Write(buffer, 0, n);
            if (bytes.Length > MaxFileBytes) throw new FileTooLarge();
        }
        return bytes.ToArray();
    }

    private void MakeFolder()
    {
        var dir = Path.GetDirectoryName(_file)!;
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The lock beside the file, held while it is read and replaced; null when another copy kept it past <see cref="LockWait"/>.</summary>
    private FileStream? TryLock()
    {
        var path = _file + LockSuffix;
        if (SafeFile.KindOf(path) is not (PathKind.Missing or PathKind.RegularFile))
            throw new IOException($"{path} is in the way and is not a plain file");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e.GetType() == typeof(IOException))
            {
                // Held by another copy (a sharing violation is a plain IOException; a missing folder is not).
                if (waited.Elapsed >= LockWait) return null;
                Thread.Sleep(Random.Shared.Next(1, 8));
            }
        }
    }

    /// <summary>A crash between writing a temp file and renaming it leaves the temp file behind.</summary>
    private void RemoveStaleTempFiles()
    {
        try
        {
            var dir = Path.GetDirectoryName(_file)!;
            if (!Directory.Exists(dir)) return;
            var cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (var f in Directory.EnumerateFiles(dir, $".{Path.GetFileName(_file)}.*.tmp"))
                if (SafeFile.KindOf(f) == PathKind.RegularFile && File.GetLastWriteTimeUtc(f) < cutoff) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost disk space.
        }
    }

    /// <summary>One line of the file: its bytes as they were (without the line break), and the space it holds, if any.</summary>
    private sealed record Line(byte[] Bytes, string Text, LevelRow? Row)
    {
        private static readonly UTF8Encoding Utf8 = new(false);

        public static Line Of(LevelRow row)
        {
            var text = row.ToString();
            return new Line(Utf8.GetBytes(text), text, row);
        }

        /// <summary>The line of <paramref name="bytes"/>; <paramref name="error"/> says why it holds no space (null for a blank line or a space).</summary>
        public static Line Read(byte[] bytes, out string? error)
        {
            var text = Utf8.GetString(bytes).TrimStart('\uFEFF').TrimEnd('\r');
            error = null;
            if (string.IsNullOrWhiteSpace(text)) return new Line(bytes, text, null);
            var row = LevelRow.TryParse(text, out var why);
            if (row == null) error = why;
            return new Line(bytes, text, row);
        }
    }
}
