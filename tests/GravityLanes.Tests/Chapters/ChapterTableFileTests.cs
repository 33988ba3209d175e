/*
 * Guards the chapter table against careless edits by checking the committed file itself. Some
 * tests compare raw lines from ChapterFile.Lines, where text must match character for character,
 * and others use the parsed Chapter records. One test feeds the same text to the game's loader and
 * compares its fields with both. The colour and figure rules run once per chapter through
 * ChapterIndices, so a failure names the chapter index.
 */
using System.Text.RegularExpressions;
using GravityLanes.Game.level;

namespace GravityLanes.Tests.Chapters;

/// <summary>The committed chapters.txt: its fixed rows, names, colours and figures.</summary>
public class ChapterTableFileTests
{
    private static Chapter[] Chapters => ChapterFile.All.Value;

    /// <summary>
    /// Yields 0 to 87, each wrapped in an object array because xUnit passes member data as argument
    /// lists.
    /// </summary>
    public static IEnumerable<object[]> ChapterIndices() => Enumerable.Range(0, 88).Select(c => new object[] { c });

    [Fact]
    public void File_has_one_line_of_eight_fields_per_chapter()
    {
        var lines = ChapterFile.Lines();
        Assert.Equal(88, lines.Length);
        Assert.All(lines, l => Assert.Equal(8, l.Split('|').Length));
        // Lines splits on the newline alone, so a carriage return would stay stuck to the last
        // field of its row.
        Assert.DoesNotContain('\r', ChapterFile.Text());
    }

    [Theory]
    [InlineData(1, "#0C547A|#000022|#00FFF0|#00A4FF|Antlia|Air pump|-80,132,349,193,393,-180,-406,37|1.2.2.3.1.3.1.4")]
    [InlineData(12, "#736C00|#006377|#00FFF0|#00C8D6|Canes Venatici|Hunting dogs|18,40,193,208|1.2")]
    public void Hand_made_chapters_are_kept_exactly(int chapter, string expected)
    {
        Assert.Equal(expected, ChapterFile.Lines()[chapter]);
    }

    [Fact]
    public void Chapter_0_is_Exploring_Andromeda_with_its_fixed_colours_lines_and_first_star()
    {
        var fields = ChapterFile.Lines()[0].Split('|');
        // These are raw fields, so the name still holds a backslash and an n; the parsed record
        // below has a real line break.
        Assert.Equal(new[] { "#070559", "#0C8C84", "#00FFF0", "#00FFF0", "Exploring\\nAndromeda", "Princess of Ethiopia" }, fields[..6]);
        Assert.Equal("1.2.2.3.3.4.4.5.2.6.6.7.2.8.8.9.9.10.10.11.10.12.3.13.13.14.14.15.15.16", fields[7]);

        var andromeda = Chapters[0];
        Assert.Equal("Exploring\nAndromeda", andromeda.Name);
        Assert.Equal(16, andromeda.Stars.Length);
        Assert.Equal((310.0, -180.0), andromeda.Stars[0]);
    }

    [Fact]
    public void The_game_reads_the_file_to_the_same_entries()
    {
        var read = LevelTableFile.ReadChapters(ChapterFile.Text(), "chapters.txt");
        Assert.Equal(88, read.Length);
        Assert.Equal("Exploring\nAndromeda", read[0][4]);
        Assert.Equal(Chapters.Select(c => c.Name), read.Select(r => r[4]));
        // The loader hands coordinates over as unsplit text, so they are compared as text and not
        // as numbers.
        Assert.Equal(ChapterFile.Lines().Select(l => l.Split('|')[6]), read.Select(r => r[6]));
    }

    [Fact]
    public void Chapters_after_the_first_run_alphabetically_from_Antlia_to_Vulpecula()
    {
        var names = Chapters.Skip(1).Select(c => c.Name).ToList();
        Assert.Equal(87, names.Count);
        // Ordinal comparison gives the same order on every machine, whatever its culture. Chapter
        // 0 was skipped, so names[11] below is chapter 12.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Equal("Antlia", names[0]);
        Assert.Equal("Canes Venatici", names[11]);
        Assert.Equal("Vulpecula", names[^1]);
        Assert.DoesNotContain(names, n => n.Contains("Andromeda"));
        Assert.Equal(88, Chapters.Select(c => c.Name).Distinct().Count());
        Assert.All(Chapters, c => Assert.False(string.IsNullOrWhiteSpace(c.Description), c.Name));
    }

    [Theory]
    [InlineData(8, "Bootes", "Herdsman")]
    [InlineData(31, "Delphinus", "Dolphin")]
    [InlineData(75, "Serpens", "Serpent")]
    [InlineData(77, "Taurus", "Bull")]
    [InlineData(82, "Ursa Major", "Great bear")]
    public void Constellations_carry_their_English_meaning(int chapter, string name, string description)
    {
        Assert.Equal(name, Chapters[chapter].Name);
        Assert.Equal(description, Chapters[chapter].Description);
    }

    [Theory]
    [MemberData(nameof(ChapterIndices))]
    public void Colours_are_rrggbb_and_the_accent_reads_on_both_ends_of_the_gradient(int c)
    {
        var ch = Chapters[c];
        foreach (var colour in new[] { ch.Top, ch.Bottom, ch.MenuMagnets, ch.Menu })
            Assert.Matches(new Regex("^#[0-9A-Fa-f]{6}$"), colour);

        // The accent colour must reach 3:1 against each end of the gradient separately; passing on
        // one end does not make up for the other.
        Assert.True(Wcag.Contrast(ch.MenuMagnets, ch.Top) >= 3, $"{ch.Name}: {ch.MenuMagnets} on {ch.Top} is {Wcag.Contrast(ch.MenuMagnets, ch.Top):0.00}:1");
        Assert.True(Wcag.Contrast(ch.MenuMagnets, ch.Bottom) >= 3, $"{ch.Name}: {ch.MenuMagnets} on {ch.Bottom} is {Wcag.Contrast(ch.MenuMagnets, ch.Bottom):0.00}:1");
        // White stars and white holes must stand out on the whole gradient.
        Assert.True(Wcag.Contrast("#FFFFFF", ch.Top) >= 4, $"{ch.Name}: white on {ch.Top}");
        Assert.True(Wcag.Contrast("#FFFFFF", ch.Bottom) >= 4, $"{ch.Name}: white on {ch.Bottom}");
    }

    [Theory]
    [MemberData(nameof(ChapterIndices))]
    public void Each_chapter_looks_different_from_the_next(int c)
    {
        // After chapter 87 the secret levels show chapter 0 again.
        Chapter a = Chapters[c], b = Chapters[(c + 1) % 88];
        // One clearly different end is enough. Chapters 0 and 1 have tops #070559 and #0C547A,
        // which differ by 5, 79 and 33, a distance of about 85.8, so they pass whatever their
        // bottoms are.
        double top = Distance(a.Top, b.Top), bottom = Distance(a.Bottom, b.Bottom);
        Assert.True(Math.Max(top, bottom) >= 40, $"{a.Name} {a.Top}/{a.Bottom} vs {b.Name} {b.Top}/{b.Bottom}");

        static double Distance(string x, string y)
        {
            var (r1, g1, b1) = Wcag.Rgb(x);
            var (r2, g2, b2) = Wcag.Rgb(y);
            return Math.Sqrt(Math.Pow(r1 - r2, 2) + Math.Pow(g1 - g2, 2) + Math.Pow(b1 - b2, 2));
        }
    }

    [Theory]
    [MemberData(nameof(ChapterIndices))]
    public void Figures_are_whole_drawable_and_inside_the_card(int c)
    {
        var ch = Chapters[c];
        Assert.InRange(ch.Stars.Length, 2, 29);
        Assert.InRange(ch.Lines.Length, 1, 28);
        Assert.All(ch.Stars, s =>
        {
            // A coordinate equal to its own floor is a whole number, negative ones included.
            Assert.Equal(Math.Floor(s.X), s.X);
            Assert.Equal(Math.Floor(s.Y), s.Y);
            Assert.InRange(s.X, -465, 432);
            Assert.InRange(s.Y, -579, 464);
        });
        // Two stars on one point would look like one, so each position may occur once.
        Assert.Equal(ch.Stars.Length, ch.Stars.Distinct().Count());
        Assert.All(ch.Lines, l =>
        {
            // Line ends count stars from 1, so 0 is out of range and the star count itself is
            // allowed.
            Assert.InRange(l.A, 1, ch.Stars.Length);
            Assert.InRange(l.B, 1, ch.Stars.Length);
            Assert.NotEqual(l.A, l.B);
        });
        // Putting the smaller end first makes 1-2 and 2-1 the same pair, so a line drawn twice in
        // opposite directions is caught.
        Assert.Equal(ch.Lines.Length, ch.Lines.Select(l => (Math.Min(l.A, l.B), Math.Max(l.A, l.B))).Distinct().Count());
        // Every star belongs to the figure: none is left without a line.
        var onLines = ch.Lines.SelectMany(l => new[] { l.A, l.B }).ToHashSet();
        Assert.Equal(Enumerable.Range(1, ch.Stars.Length), onLines.Order());
    }
}
