namespace GravityLanes.Game.rules;

/// <summary>
/// Hears a turn as it is played, step by step in the turn's order. Cells are indices (row - 1) * 6 + (column - 1).
/// The search plays turns with <see cref="NoSteps"/>, which the compiler drops; the board on screen keeps them.
/// </summary>
public interface ITurnSteps
{
    /// <summary>The dropped magnet went from its cell to the drop cell.</summary>
    void Placed(int magnet, int from, int to);
    /// <summary>The drop's effect moved a piece.</summary>
    void Moved(int piece, int from, int to);
    /// <summary>A piece came to rest on a Dyson sphere.</summary>
    void SphereReached(int piece, int cell);
    /// <summary>A magnet on the cell took a sphere's kind.</summary>
    void Switched(int piece, int cell, PieceKind was, PieceKind now);
    /// <summary>A piece went through a worm hole.</summary>
    void Jumped(int piece, int from, int to);
}

/// <summary>Hears nothing: the search's turns.</summary>
public readonly struct NoSteps : ITurnSteps
{
    public void Placed(int magnet, int from, int to) { }
    public void Moved(int piece, int from, int to) { }
    public void SphereReached(int piece, int cell) { }
    public void Switched(int piece, int cell, PieceKind was, PieceKind now) { }
    public void Jumped(int piece, int from, int to) { }
}
