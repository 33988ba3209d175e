using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>
/// Where the interface stands: on the tall canvas (1080 x 1920) everything in one column round the board;
/// on the wide one (1920 x 1080) the board on the left and the label, the dots, the banner and the controls
/// in a column on the right. Panels, menus and the title card stand in the middle of either.
/// </summary>
public sealed record Arrangement(
    string Name, Vector2 Canvas, Vector3 Board, Vector3 Label, Vector3 Moves, Vector3 Banner, float BannerWidth,
    Vector3 Controls, float ControlSpacing, float ControlsHiddenY, Vector3 Menu, float BannerSlide)
{
    /// <summary>The phone's arrangement: one tall column.</summary>
    public static readonly Arrangement Portrait = new("portrait", new(1080, 1920), new(0, 60, 0),
        new(0, GameInterface.LabelY, 0), new(0, GameInterface.MovesY, 0), new(0, GameInterface.BannerY, 0), 1080,
        new(0, GameInterface.ControlsY, 0), GameInterface.ControlSpacing, GameInterface.ControlsHiddenY, GameInterface.MenuAt, 1400);

    /// <summary>A wide window's: the board's square on the left, a column of the rest on the right.</summary>
    public static readonly Arrangement Landscape = new("landscape", new(1920, 1080), new(-420, 0, 0),
        new(520, 350, 0), new(520, 240, 0), new(520, -40, 0), 840,
        new(520, -330, 0), 230, -860, new(880, 470, 0), 900);

    public bool Wide => Canvas.X > Canvas.Y;
}

public sealed partial class GameInterface
{
    /// <summary>The arrangement the interface stands in now.</summary>
    public Arrangement Layout { get; private set; } = Arrangement.Portrait;

    /// <summary>Where a new board's centre stands on the canvas in the arrangement the interface stands in.</summary>
    public Vector3 BoardCentre { get; private set; } = flow.LevelCreator.BoardCentre;

    /// <summary>The canvas is the wide one.</summary>
    public bool Landscape => Layout.Wide;

    /// <summary>Moves the interface and every board into an arrangement; nothing else changes.</summary>
    public void Arrange(Arrangement layout)
    {
        if (layout == Layout) return;
        var old = Layout;
        Layout = layout;
        BoardCentre = layout.Board;
        foreach (var container in _scene.Containers)
            foreach (var root in container.RootObjects)
                if (root.Tag == board.BoardContent.BoardTag) root.LocalPosition = layout.Board;

        LevelNumber.LocalPosition = layout.Label;
        Moves.LocalPosition = layout.Moves;
        Info.Size = new Vector2(layout.BannerWidth, Info.Size.Y);
        if (Info.ActiveSelf) Info.LocalPosition = new(layout.Banner.X + (Info.LocalPosition.X - old.Banner.X), layout.Banner.Y, 0);
        bool sunk = Controls.LocalPosition.Y != old.Controls.Y;
        Controls.LocalPosition = sunk ? new(layout.Controls.X, layout.ControlsHiddenY, 0) : layout.Controls;
        UndoButton.LocalPosition = new(-layout.ControlSpacing, 0, 0);
        HintButton.LocalPosition = new(layout.ControlSpacing, 0, 0);
        MenuButton.LocalPosition = layout.Menu;
        HandInstruction.LocalPosition = layout.Controls + new Vector3(layout.ControlSpacing + 77, 14, 0);
        HandInstructionMoves.LocalPosition = layout.Moves + new Vector3(0, -42, 0);
        UndoPanel.LocalPosition = layout.Board;
        Continue.GetChild(0).LocalPosition = layout.Controls;
        Continue.GetChild(0).Size = new Vector2(layout.BannerWidth, Continue.GetChild(0).Size.Y);
        ArrangeProfile(layout);
        ArrangeMore(old, layout);
    }

    /// <summary>What the menu and the title card move when the arrangement changes.</summary>
    partial void ArrangeMore(Arrangement old, Arrangement layout);
}
