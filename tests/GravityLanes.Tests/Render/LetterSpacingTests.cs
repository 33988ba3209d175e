/*
 * Checks that letter spacing, set as a style, changes what is shown and leaves the words
 * themselves plain. One test calls TextSpacing.Apply directly; the other two build scene objects
 * through Label and look at ShownText, or at the texts a SceneRenderer sends to a
 * RecordingPainter, collected by Drawn. The drawing test takes hand-spaced words with zero spacing
 * as its reference, so it needs no sizes or positions of its own.
 */
using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Render;

/// <summary>Letter spacing as a text's style: the words are written plain and drawn spaced.</summary>
public class LetterSpacingTests
{
    /// <summary>
    /// A space in the text counts as a letter, so with one added space "Take it" gets three between
    /// its words: an added one, its own and another added. A line break gets none on either side.
    /// </summary>
    [Theory]
    [InlineData("Rate", 1, "R a t e")]
    [InlineData("Take it", 1, "T a k e   i t")]
    [InlineData("GRAVITY\nLANES", 1, "G R A V I T Y\nL A N E S")]
    [InlineData("\nOut of Moves!\nTry", 1, "\nO u t   o f   M o v e s !\nT r y")]
    [InlineData("12 s", 1, "1 2   s")]
    [InlineData("OK", 2, "O  K")]
    [InlineData("Rate", 0, "Rate")]
    [InlineData("A", 1, "A")]
    [InlineData("", 1, "")]
    public void Spacing_goes_between_the_letters_of_each_line_and_never_across_a_line_break(string text, int spaces, string shown) =>
        Assert.Equal(shown, TextSpacing.Apply(text, spaces));

    /// <summary>What a renderer draws of one object: every line with where and how large.</summary>
    private static List<(string text, Vector2 centre, float size)> Drawn(SceneObject obj)
    {
        var p = new RecordingPainter();
        new SceneRenderer().DrawObject(p, obj, ArtTheme.Default(0));
        return p.Texts.Select(t => (t.text, t.centre, t.size)).ToList();
    }

    private static SceneObject Label(Scene scene, string text, string fit, int spacing)
    {
        var o = scene.Create("Label");
        o.Size = new Vector2(300, 120);
        o.FontSize = 60;
        o.Text = text;
        o.FitText = fit;
        o.LetterSpacing = spacing;
        return o;
    }

    [Fact]
    public void A_spaced_text_is_drawn_as_the_same_words_spaced_by_hand_would_be_fitted_to_its_set_as_well()
    {
        var scene = new Scene();
        // The fit text must be spaced along with the words, or the fitted size could differ from
        // the hand-spaced label's.
        var styled = Label(scene, "No music\nSoft", "No sounds", 1);
        var byHand = Label(scene, "N o   m u s i c\nS o f t", "N o   s o u n d s", 0);
        var drawn = Drawn(styled);
        Assert.Equal(new[] { "N o   m u s i c", "S o f t" }, drawn.Select(d => d.text));
        Assert.Equal(Drawn(byHand), drawn);
    }

    [Fact]
    public void The_shown_text_follows_the_words_and_the_style_as_they_change_and_a_copy_keeps_the_style()
    {
        var scene = new Scene();
        var o = Label(scene, "Skip", "", 1);
        Assert.Equal("S k i p", o.ShownText);
        o.Text = "Skip in 5";
        Assert.Equal("S k i p   i n   5", o.ShownText);
        o.LetterSpacing = 0;
        Assert.Equal("Skip in 5", o.ShownText);
        // Spacing goes back on before the copy is made, as a lost style would not show at zero.
        o.LetterSpacing = 1;
        var copy = scene.Instantiate(o);
        Assert.Equal("S k i p   i n   5", copy.ShownText);
    }
}
