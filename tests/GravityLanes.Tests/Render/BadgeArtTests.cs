using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Render;

/// <summary>The achievements' badges: one picture each, lit once unlocked, dim while locked.</summary>
public class BadgeArtTests
{
    private static RecordingPainter Draw(int row, bool unlocked)
    {
        var scene = new Scene();
        var obj = scene.Create("Badge");
        obj.Size = new Vector2(120, 120);
        obj.Image = new SceneImage { Sprite = Sprites.Badge(row, unlocked) };
        var p = new RecordingPainter();
        new SceneRenderer().DrawObject(p, obj, ArtTheme.Default(0));
        return p;
    }

    /// <summary>The shapes drawn, to the nearest unit: two badges with the same are the same picture.</summary>
    private static string Shape(RecordingPainter p) =>
        string.Join(";", p.Vertices.Where(v => v.Colour.A > 0.05f).Select(v => $"{MathF.Round(v.Position.X)},{MathF.Round(v.Position.Y)}"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_badge_has_a_picture_of_its_own(bool unlocked)
    {
        var shapes = Enumerable.Range(1, AchievementTable.Count).Select(k => Shape(Draw(k, unlocked))).ToList();
        Assert.Equal(AchievementTable.Count, shapes.Distinct().Count());
    }

    private static float Brightest(RecordingPainter p) =>
        p.Vertices.Where(v => v.Colour.A > 0.5f).Max(v => Tone.Luma(v.Colour) * v.Colour.A);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(21)]
    public void A_locked_badge_is_dimmer_than_the_same_badge_unlocked_and_only_the_unlocked_one_wears_its_metal(int row)
    {
        var lit = Draw(row, true);
        var locked = Draw(row, false);
        Assert.True(Brightest(locked) < Brightest(lit) * 0.75f, $"locked {Brightest(locked):0.00}, lit {Brightest(lit):0.00}");
        var metal = BadgeArt.Metal(row);
        // The metal's own colour is in the lit badge and nowhere in the locked one.
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.12f;
        var rim = Tone.Darken(metal, 0.15f);
        Assert.Contains(lit.Vertices, v => Near(v.Colour, rim));
        Assert.DoesNotContain(locked.Vertices, v => Near(v.Colour, rim));
    }
}
