using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

/// <summary>What the board needs from the game around it: sounds, vibration and a few of the player's wishes.</summary>
public interface IBoardHost
{
    void PlaySound(Sound sound);
    void Vibrate();
    void VibrateNope();
    /// <summary>The player asked for less motion: the solved board stands still.</summary>
    bool ReducedMotion { get; }
    /// <summary>The level's last move is under way: the board's input stays shut after the glide.</summary>
    bool LastMove { get; }
    /// <summary>No board of the run has started yet: the first one warms the pointer path up.</summary>
    bool FirstRun { get; set; }
    /// <summary>A hint was bought for this board: it enters hint mode when asked (<see cref="BoardView.Hint"/>).</summary>
    bool HintRequested { get; }
}

/// <summary>The sprites a piece is dressed in, and the dressing of a magnet as another kind.</summary>
public sealed record PieceSprites(string Diag, string Power, string Attract, string Repel)
{
    /// <summary>Dresses a magnet as the given kind and returns the numberless name of the kind (the caller renames), "" for no kind.</summary>
    public string Dress(PieceKind kind, SceneObject piece)
    {
        if (kind == PieceKind.None) return "";
        var body = piece.ChildCount > 0 ? piece.GetChild(0) : null;
        if (body?.Image != null)
        {
            body.Image.Sprite = kind.Pulls() ? Attract : Repel;
            body.Image.Color = board.BoardContent.BodyColour(kind);
        }
        var overlay = body != null && body.ChildCount > 1 ? body.GetChild(1) : null;
        if (overlay != null)
        {
            var shape = kind.Shape();
            overlay.ActiveSelf = shape != KindShape.Straight;
            if (overlay.ActiveSelf)
            {
                overlay.Image ??= new SceneImage();
                overlay.Image.Sprite = shape == KindShape.Diagonal ? Diag : Power;
                overlay.Image.Color = board.BoardContent.OverlayColour(kind);
                float size = board.BoardContent.OverlaySize(shape);
                overlay.Size = new Vector2(size, size);
            }
        }
        return kind.Info().SwitchedName;
    }
}

/// <summary>How the rings look: lit under a planet, under a pulling and a pushing magnet, and unlit.</summary>
public sealed record RingLooks(Color Planet, Color Magnet, Color Unlit, Vector2 LitSize, Vector2 LitPushSize, Vector2 UnlitSize);

/// <summary>The scene objects the builder made for a board, that the board shows its state with.</summary>
public sealed record BoardParts
{
    public required Level Level { get; init; }
    /// <summary>The cell objects that can hold a piece (plain, worm hole, sphere, antimatter), by cell.</summary>
    public required IReadOnlyDictionary<Cell, SceneObject> Cells { get; init; }
    /// <summary>The planets and magnets in the order the level lists them.</summary>
    public required IReadOnlyList<SceneObject> Pieces { get; init; }
    /// <summary>The first plain cell, pressed once on the first board of a run to warm the pointer path up.</summary>
    public SceneObject? FirstCell { get; init; }
    public required SceneObject Grid { get; init; }
    public required SceneObject Rings { get; init; }
    public required SceneObject FinishLine { get; init; }
    public required SceneObject WormHoleLine { get; init; }
    public required SceneObject PowerLine { get; init; }
    public required SceneObject ClickRipple { get; init; }
    public required SceneObject PullMarker { get; init; }
    public required SceneObject PushMarker { get; init; }
    public required SceneObject HintRings { get; init; }
    public SceneObject? Indicator { get; init; }
    public required RingLooks RingLooks { get; init; }
    public required PieceSprites Sprites { get; init; }
}
