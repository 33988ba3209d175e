/*
 * Tests the list of spaces a player has made and the text file that holds it, one level line per
 * space. A typical test opens the list, changes it through Add, Replace and Delete, and opens the
 * file a second time to see what was really stored. Others open two copies on one file, put
 * unreadable lines or a leftover temporary file in place, or make the path unusable. Real rows of
 * the built-in table serve as spaces, so the expected content can be written as level numbers.
 */
using System.Text;
using GravityLanes.Game.level;
using GravityLanes.Game.spaces;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Levels;

public sealed class MadeSpacesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one has its own folder,
    /// which Dispose removes.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The folder in between is not created here. Tests that write the file themselves must create
    /// it first; the others rely on the list to do so.
    /// </summary>
    private string SpacesFile => Path.Combine(_dir.Path, "gravity-lanes", "spaces.txt");

    private static LevelRow Level(int number) => Tables.BuiltIn.Row(number);

    /// <summary>
    /// Compares spaces as text, in the form in which they stand in the file.
    /// </summary>
    private static string[] Lines(MadeSpaces spaces) => spaces.All.Select(r => r.ToString()).ToArray();

    private static string[] LinesOf(params int[] levels) => levels.Select(l => Level(l).ToString()).ToArray();

    [Fact]
    public void Adds_replacements_and_deletions_are_in_the_file_at_once_and_read_back()
    {
        var spaces = MadeSpaces.Open(SpacesFile);
        Assert.Empty(spaces.All);
        // Opening must leave the disk alone; the folder appears only with the first space.
        Assert.False(Directory.Exists(Path.GetDirectoryName(SpacesFile)), "the folder is made before any space is");
        // Add returns the new space's place in the list, the number that Replace and Delete
        // expect.
        Assert.Equal(0, spaces.Add(Level(1)));
        Assert.Equal(1, spaces.Add(Level(2)));
        Assert.Equal(2, spaces.Add(Level(3)));
        Assert.Equal(LinesOf(1, 2, 3), File.ReadAllLines(SpacesFile));
        spaces.Replace(1, Level(609));
        Assert.Equal(LinesOf(1, 609, 3), Lines(MadeSpaces.Open(SpacesFile)));
        spaces.Delete(0);
        var again = MadeSpaces.Open(SpacesFile);
        Assert.Equal(LinesOf(609, 3), Lines(again));
        Assert.Equal(Lines(spaces), Lines(again));
        Assert.Null(again.Problem);
        Assert.Null(spaces.Problem);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Equal_spaces_are_changed_and_deleted_by_their_own_place_not_the_first_like_them(bool onFile)
    {
        var spaces = onFile ? MadeSpaces.Open(SpacesFile) : MadeSpaces.InMemory();
        // Level 1 stands at places 0, 2 and 3. Replacing place 2 and deleting place 3 would hit
        // place 0 if the list looked for an equal row instead of using the place.
        foreach (int level in new[] { 1, 2, 1, 1 }) spaces.Add(Level(level));
        spaces.Replace(2, Level(609));
        Assert.Equal(LinesOf(1, 2, 609, 1), Lines(spaces));
        spaces.Delete(3);
        Assert.Equal(LinesOf(1, 2, 609), Lines(spaces));
        if (onFile) Assert.Equal(LinesOf(1, 2, 609), File.ReadAllLines(SpacesFile));
    }

    [Fact]
    public void A_line_that_does_not_read_is_kept_byte_for_byte_and_reported_with_its_line()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SpacesFile)!);
        // Cell 66 doesn't exist on this 3x3 board, so the line has the right form but can't be
        // read as a space.
        var offBoard = (Level(1) with { Rings = "66" }).ToString();
        // The bytes FF and FE can't occur in UTF-8, so decoding this line and writing it back
        // would change it. The final 0D also tests that a carriage return survives.
        var notUtf8 = new byte[] { 0x33, 0xFF, 0xFE, 0x7C, 0x0D };
        var bytes = Encoding.UTF8.GetBytes($"{Level(1)}\n{Level(2)}\r\n\n{offBoard}\n")
            .Concat(notUtf8).Concat(Encoding.UTF8.GetBytes($"\n{Level(5)}\n")).ToArray();
        File.WriteAllBytes(SpacesFile, bytes);

        var spaces = MadeSpaces.Open(SpacesFile);
        Assert.Equal(LinesOf(1, 2, 5), Lines(spaces));
        Assert.Equal("spaces.txt line 4: field riPlis: \"66\" is not a cell of a 3x3 board; it and 1 more line that do not read are kept as they are but not listed.", spaces.Problem);

        spaces.Delete(0);
        spaces.Add(Level(7));
        // The expected file is the old one without its first line and line break, plus the new
        // line at the end. The mixed line endings, the blank line and both bad lines must stay
        // exactly as they were.
        var expected = bytes[(Level(1).ToString().Length + 1)..].Concat(Encoding.UTF8.GetBytes($"{Level(7)}\n")).ToArray();
        Assert.Equal(expected, File.ReadAllBytes(SpacesFile));
        Assert.Equal(LinesOf(2, 5, 7), Lines(MadeSpaces.Open(SpacesFile)));
        // With the first line deleted, the bad line has moved from 4 to 3, and the message must
        // follow it.
        Assert.StartsWith("spaces.txt line 3: field riPlis:", spaces.Problem);
    }

    [Fact]
    public void Two_copies_on_one_file_keep_each_others_spaces()
    {
        var first = MadeSpaces.Open(SpacesFile);
        // Opened while there is still no file, so this copy can know of the other's space only by
        // reading the file again when it makes its own change.
        var second = MadeSpaces.Open(SpacesFile);
        first.Add(Level(1));
        second.Add(Level(2));
        Assert.Equal(LinesOf(1, 2), Lines(second));
        first.Replace(0, Level(3));
        Assert.Equal(LinesOf(3, 2), Lines(first));
        second.Delete(1);
        Assert.Equal(LinesOf(3), Lines(MadeSpaces.Open(SpacesFile)));

        // Both at once, each from its own thread: the lock keeps every add.
        var copies = new[] { MadeSpaces.Open(SpacesFile), MadeSpaces.Open(SpacesFile) };
        Parallel.For(0, 2, c =>
        {
            // The copies add levels 10 to 24 and 110 to 124, so no two adds are alike and a lost
            // one can be seen.
            for (int i = 0; i < 15; i++) copies[c].Add(Level(10 + c * 100 + i));
        });
        var all = Lines(MadeSpaces.Open(SpacesFile));
        // The one space left from before plus two times fifteen adds. Both sides are sorted
        // because the order in which the threads take turns isn't fixed.
        Assert.Equal(31, all.Length);
        Assert.Equal(LinesOf([3, .. Enumerable.Range(10, 15), .. Enumerable.Range(110, 15)]).Order(), all.Order());
        Assert.All(copies, c => Assert.Null(c.Problem));
    }

    [Theory]
    [InlineData(0)]   // the space before it: every later one moves up a place in the file
    [InlineData(2)]   // the space after it: nothing moves
    public void A_space_edited_again_and_again_stays_itself_while_another_copy_deletes_one(int deleted)
    {
        var maker = MadeSpaces.Open(SpacesFile);
        foreach (int level in new[] { 1, 2, 3, 4 }) maker.Add(Level(level));
        var other = MadeSpaces.Open(SpacesFile);
        // The maker isn't told of this. Its place 1 still means level 2, which after deleting
        // place 0 is the first line of the file.
        other.Delete(deleted);
        // The maker keeps the space it edits at its place: every edit lands on it, none on its neighbour.
        maker.Replace(1, Level(5));
        maker.Replace(1, Level(6));
        maker.Replace(1, Level(7));
        // Deleting place 0 must leave 7, 3, 4 in the file, and deleting place 2 must leave 1, 7,
        // 4.
        Assert.Equal(LevelsBut(deleted, 1, 7, 3, 4), Lines(MadeSpaces.Open(SpacesFile)));
        // The maker's own numbering doesn't shift either, or its next edit at place 1 would change
        // the neighbour.
        Assert.Equal(Level(7).ToString(), maker.All[1].ToString());
        other.Add(Level(8));
        maker.Delete(1);
        // Takes out both deleted places and adds the other copy's space: 3, 4, 8 in the first case
        // and 1, 4, 8 in the second.
        var left = new[] { 1, 2, 3, 4 }.Where((_, i) => i != deleted && i != 1).Append(8).ToArray();
        Assert.Equal(LinesOf(left), Lines(MadeSpaces.Open(SpacesFile)));
        Assert.Null(maker.Problem);
    }

    /// <summary>The lines of <paramref name="levels"/> without the one at <paramref name="place"/>.</summary>
    private static string[] LevelsBut(int place, params int[] levels) => LinesOf(levels.Where((_, i) => i != place).ToArray());

    [Fact]
    public void A_write_cut_off_by_a_kill_leaves_the_old_file_whole()
    {
        var spaces = MadeSpaces.Open(SpacesFile);
        spaces.Add(Level(1));
        spaces.Add(Level(2));
        var before = File.ReadAllBytes(SpacesFile);
        // What a kill between writing the temp file and renaming it leaves: a part of the new file beside the old.
        var temp = Path.Combine(Path.GetDirectoryName(SpacesFile)!, $".spaces.txt.{Guid.NewGuid():N}.tmp");
        // Holds one whole line and nine characters of the next. If the leftover were read as the
        // list, the second space would be missing.
        File.WriteAllText(temp, Level(1) + "\n" + Level(2).ToString()[..9]);

        Assert.Equal(before, File.ReadAllBytes(SpacesFile));
        var reopened = MadeSpaces.Open(SpacesFile);
        Assert.Equal(LinesOf(1, 2), Lines(reopened));
        Assert.Null(reopened.Problem);
        // The leftover must not get in the way of later writes either.
        reopened.Add(Level(3));
        Assert.Equal(LinesOf(1, 2, 3), Lines(MadeSpaces.Open(SpacesFile)));
    }

    [Fact]
    public void A_file_too_large_is_not_listed_and_never_written()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SpacesFile)!);
        var line = Encoding.UTF8.GetBytes(Level(1) + "\n");
        // The division rounds down, so one more line takes the file over the limit. With a limit
        // of 100 bytes and lines of 30, that is 3 + 1 lines, or 120 bytes.
        var big = Enumerable.Repeat(line, (int)(MadeSpaces.MaxFileBytes / line.Length) + 1).SelectMany(b => b).ToArray();
        File.WriteAllBytes(SpacesFile, big);

        var spaces = MadeSpaces.Open(SpacesFile);
        Assert.Empty(spaces.All);
        Assert.Contains("too large", spaces.Problem);
        // The new space is kept in memory only. Writing it would replace a large file whose
        // content was never loaded.
        spaces.Add(Level(2));
        Assert.Equal(LinesOf(2), Lines(spaces));
        Assert.Equal(big, File.ReadAllBytes(SpacesFile));
    }

    [Fact]
    public void A_file_that_cannot_be_read_or_written_keeps_the_spaces_in_memory_and_says_so()
    {
        // A folder at the file's own path makes reading fail, and it must still be there after the
        // add.
        Directory.CreateDirectory(SpacesFile);
        var folder = MadeSpaces.Open(SpacesFile);
        Assert.StartsWith("Could not read made spaces from", folder.Problem);
        folder.Add(Level(1));
        Assert.Equal(LinesOf(1), Lines(folder));
        Assert.True(Directory.Exists(SpacesFile));

        File.WriteAllText(_dir.File("in-the-way"), "a file where the folder should be");
        var blocked = MadeSpaces.Open(Path.Combine(_dir.File("in-the-way"), "spaces.txt"));
        // Here opening finds nothing to read and reports no problem. The failure comes only when
        // the first add tries to create the folder where a file stands.
        Assert.Null(blocked.Problem);
        blocked.Add(Level(1));
        blocked.Add(Level(2));
        Assert.Equal(LinesOf(1, 2), Lines(blocked));
        Assert.StartsWith("Could not save made spaces to", blocked.Problem);
        // The message must fit on one line, even if the system's error text has several.
        Assert.DoesNotContain('\n', blocked.Problem!);
    }
}
