using GravityLanes.Game.level;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.model;

/// <summary>What one step of a turn is.</summary>
public enum StepKind : byte
{
    /// <summary>The player's magnet went from its cell to the drop cell.</summary>
    Place,
    /// <summary>The drop's effect moved a piece.</summary>
    Move,
    /// <summary>A piece came to rest on a Dyson sphere (it lights up).</summary>
    SphereReached,
    /// <summary>A magnet took the kind of the sphere it stands on.</summary>
    Switch,
    /// <summary>A piece went through a worm hole, from the entry to the exit.</summary>
    Jump,
}

/// <summary>
/// One step of a turn. <see cref="From"/> and <see cref="To"/> are the cells of a placement, a move or a jump,
/// and both the cell of a sphere reached or a switch; <see cref="Was"/> and <see cref="Now"/> the kinds of a switch.
/// </summary>
public readonly record struct TurnStep(StepKind Kind, int Piece, Cell From, Cell To, PieceKind Was = PieceKind.None, PieceKind Now = PieceKind.None)
{
    /// <summary>A placement, a move or a jump: the piece changes its cell.</summary>
    public bool ChangesCell => Kind is StepKind.Place or StepKind.Move or StepKind.Jump;
}

/// <summary>One placement played: the board before and after, and every step between in the order they happen.</summary>
public sealed record TurnResult(BoardState Before, BoardState After, IReadOnlyList<TurnStep> Steps)
{
    /// <summary>Where the magnet was picked up and where it was dropped.</summary>
    public (Cell From, Cell To) Placement => (Steps[0].From, Steps[0].To);

    /// <summary>The steps of a piece's arrival after its move or placement: a sphere reached, a switch, a jump.</summary>
    public IEnumerable<TurnStep> ArrivalOf(int piece) =>
        Steps.Where(s => s.Piece == piece && s.Kind is StepKind.SphereReached or StepKind.Switch or StepKind.Jump);
}

/// <summary>A turn: the player drops a magnet on a free cell and the rules settle the board.</summary>
public static class Turn
{
    /// <summary>Whether <paramref name="magnet"/> may be dropped on <paramref name="to"/>: a magnet, onto another free cell.</summary>
    public static bool CanPlay(BoardState state, int magnet, Cell to) =>
        magnet >= 0 && magnet < state.PieceCount && state.KindOf(magnet).IsMagnet() && state.CellOf(magnet) != to && state.IsFree(to);

    /// <summary>Plays the placement through the one turn of the rules and returns the new state and the steps.</summary>
    public static TurnResult Play(BoardState state, int magnet, Cell to)
    {
        if (!CanPlay(state, magnet, to)) throw new ArgumentException($"piece {magnet} cannot be dropped on {to}");
        var board = state.Board;
        board.Load(state.Kinds, state.CellIndices);
        var steps = new StepList();
        board.Drop(magnet, to.Index, steps);
        var kinds = new PieceKind[state.PieceCount];
        var cells = new byte[state.PieceCount];
        for (int p = 0; p < kinds.Length; p++)
        {
            kinds[p] = board.Kind(p);
            cells[p] = (byte)board.CellIndex(p);
        }
        return new TurnResult(state, state.With(kinds, cells), steps.Steps);
    }

    private sealed class StepList : ITurnSteps
    {
        public List<TurnStep> Steps { get; } = new();

        public void Placed(int magnet, int from, int to) => Add(StepKind.Place, magnet, from, to);
        public void Moved(int piece, int from, int to) => Add(StepKind.Move, piece, from, to);
        public void SphereReached(int piece, int cell) => Add(StepKind.SphereReached, piece, cell, cell);
        public void Jumped(int piece, int from, int to) => Add(StepKind.Jump, piece, from, to);

        public void Switched(int piece, int cell, PieceKind was, PieceKind now) =>
            Steps.Add(new TurnStep(StepKind.Switch, piece, Cell.FromIndex(cell), Cell.FromIndex(cell), was, now));

        private void Add(StepKind kind, int piece, int from, int to) =>
            Steps.Add(new TurnStep(kind, piece, Cell.FromIndex(from), Cell.FromIndex(to)));
    }
}
