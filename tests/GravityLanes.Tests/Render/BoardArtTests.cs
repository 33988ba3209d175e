using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using GravityLanes.Tests.Board;

namespace GravityLanes.Tests.Render;

/// <summary>How the board reads to a player: targets, covered rings, worm holes under pieces, the glass over the stars.</summary>
public class BoardArtTests
{
    private static readonly ArtTheme Theme = ArtTheme.Default(0);
    private static readonly float CellHalf = BoardContent.CellSize / 2;

    private static RecordingPainter Draw(SceneObject obj, double time = 0)
    {
        var p = new RecordingPainter();
        new SceneRenderer().DrawObject(p, obj, Theme with { Time = time });
        return p;
    }

    [Theory]
    [InlineData(Sprites.Cell)]
    [InlineData(Sprites.WormCell)]
    [InlineData(Sprites.SwitchCell)]
    [InlineData(Sprites.ShieldCell)]
    [InlineData(Sprites.DarkCell)]
    public void Cells_are_glass_dark_enough_to_keep_the_stars_behind_the_board(string sprite)
    {
        var cell = new Scene().Create("Cell");
        cell.Size = new Vector2(BoardContent.CellSize, BoardContent.CellSize);
        cell.Image = new SceneImage { Sprite = sprite };
        var p = Draw(cell);
        foreach (var (u, v) in new[] { (0f, 0f), (0.6f, 0.6f), (-0.7f, 0.1f), (0.2f, -0.85f), (0.9f, 0f) })
        {
            float a = p.AlphaAt(new Vector2(u, v) * CellHalf);
            Assert.True(a >= 0.85f, $"{sprite} lets {1 - a:P0} of a star through at ({u}, {v})");
        }
    }
}
