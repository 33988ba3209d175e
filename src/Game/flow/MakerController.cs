using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The space maker: the made spaces, the one being edited and its draft, the undo and redo lists of its
/// edits, the tool, the keyboard cursor and the budget. After every edit the draft is saved at once and
/// handed to the live solver; the timeline holds while it searches and until the window shows its answer,
/// so a settled scene has it.
/// </summary>
public sealed class MakerController : IDisposable
{
    /// <summary>The side of a new space, and the sides a space may have.</summary>
    public const int NewSide = 3, MinSide = 1, MaxSide = 6;

    /// <summary>The largest budget a space may be played with.</summary>
    public const int MaxBudget = 9;

    private readonly Scene _scene;
    private readonly LiveSolver _solver;
    private readonly Func<IDesktop> _desktop;
    private readonly Action<string> _showNote;
    private readonly MakerViews _views;
    private readonly List<SpaceDraft> _undo = new(), _redo = new();
    private SpaceDraft _solved = null!;
    private int _budgetWanted;

    /// <summary>The maker's objects the controller shows and hides.</summary>
    /// <param name="DeleteQuestion">The question before a space is deleted.</param>
    /// <param name="ShowMaker">Opens the menu at the maker's window.</param>
    public sealed record MakerViews(SceneObject? DeleteQuestion, Action ShowMaker);

    /// <param name="spaces">The made spaces, kept as level lines.</param>
    /// <param name="solver">The search beside the maker (the controller owns it).</param>
    /// <param name="desktop">The clipboard the codes go to and come from.</param>
    /// <param name="showNote">Shows a short note to the player.</param>
    public MakerController(Scene scene, MadeSpaces spaces, LiveSolver solver, Func<IDesktop> desktop, Action<string> showNote, MakerViews views)
    {
        _scene = scene;
        Spaces = spaces;
        _solver = solver;
        _desktop = desktop;
        _showNote = showNote;
        _views = views;
        _scene.Routines.HoldWhile("solver", () => Searching);
    }

    public MadeSpaces Spaces { get; }

    /// <summary>The space being edited: its place among the made spaces.</summary>
    public int Index { get; private set; }

    /// <summary>The space being edited, as a draft (from the first time the maker opens).</summary>
    public SpaceDraft Draft { get; private set; } = null!;

    public MakerTool Tool { get; private set; } = MakerTool.Empty;

    /// <summary>The keyboard cursor's cell.</summary>
    public Cell Cursor { get; private set; } = new(1, 1);

    /// <summary>The maker has been opened in this run.</summary>
    public bool Opened { get; private set; }

    /// <summary>The solver is searching the draft (the timeline holds until it answers).</summary>
    public bool Searching => Opened && _solver.Searching;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>What the solver says of the draft.</summary>
    public SolverVerdict Verdict => _solver.Verdict;

    /// <summary>The draft can be played: the solver found its fewest moves.</summary>
    public bool Playable => Verdict.Kind == VerdictKind.Solvable;

    /// <summary>The budget the space is played with: the minimum, or more when the maker asked for more (at most 9).</summary>
    public int Budget => Math.Clamp(Math.Max(_budgetWanted, Playable ? Verdict.Minimum : 1), 1, MaxBudget);

    /// <summary>The space as it is kept: its level line, with the solver's hint steps once it is solvable.</summary>
    public LevelRow Row => Draft.ToRow(Budget, Playable ? Verdict.Hints : "");

    /// <summary>The space's code, as "share" copies it.</summary>
    public string Code => SpaceCode.Encode(Row);

    /// <summary>The draft, the tool, the cursor, the list or the verdict changed: the window shows them again.</summary>
    public event Action? Changed;

    /// <summary>"Play": the space to play, with its budget and the solver's hints.</summary>
    public event Action<LevelRow>? PlayWanted;

    /// <summary>The maker's window opens: the first time, the newest made space (a blank one when there is none).</summary>
    public void Open()
    {
        if (!Opened)
        {
            Opened = true;
            if (Spaces.All.Count == 0) Spaces.Add(SpaceDraft.Blank(NewSide, NewSide).ToRow(1));
            Load(Spaces.All.Count - 1);
            // What went wrong reading the made spaces' file is said once, when the maker first opens.
            if (Spaces.Problem is { } problem) _showNote(problem);
        }
        Changed?.Invoke();
    }

    /// <summary>Opens the menu at the maker's window again, the space as it was (coming back from playing it).</summary>
    public void ShowAgain() => _views.ShowMaker();

    // ---- editing ----

    /// <summary>Lays the tool on a cell; the cursor goes there.</summary>
    public void LayAt(Cell cell)
    {
        if (!OnBoard(cell)) return;
        Cursor = cell;
        Edit(Draft.Lay(Tool, cell));
    }

    public void LayAtCursor() => LayAt(Cursor);

    /// <summary>Clears the cursor's cell of everything (Backspace).</summary>
    public void ClearAtCursor()
    {
        if (OnBoard(Cursor)) Edit(Draft.Lay(MakerTool.Eraser, Cursor));
    }

    public void ChooseTool(MakerTool tool)
    {
        Tool = tool;
        Changed?.Invoke();
    }

    /// <summary>The next tool of the palette (Tab), round to the first after the last.</summary>
    public void NextTool() => ChooseTool((MakerTool)(((int)Tool + 1) % Enum.GetValues<MakerTool>().Length));

    /// <summary>Moves the keyboard cursor a cell, staying on the board.</summary>
    public void MoveCursor(int rows, int cols)
    {
        Cursor = new Cell(Math.Clamp(Cursor.Row + rows, 1, Draft.Rows), Math.Clamp(Cursor.Col + cols, 1, Draft.Cols));
        Changed?.Invoke();
    }

    /// <summary>A row or a column more (positive) or fewer, the board staying 1-6 on each side.</summary>
    public void Resize(int rows, int cols)
    {
        int r = Math.Clamp(Draft.Rows + rows, MinSide, MaxSide), c = Math.Clamp(Draft.Cols + cols, MinSide, MaxSide);
        if (r == Draft.Rows && c == Draft.Cols) return;
        Edit(Draft.Resize(r, c));
    }

    /// <summary>A move more (positive) or fewer in the budget, never below the minimum nor above 9.</summary>
    public void ChangeBudget(int step)
    {
        _budgetWanted = Math.Clamp(Budget + step, 1, MaxBudget);
        Save();
        Changed?.Invoke();
    }

    public void Undo() => Step(_undo, _redo);

    public void Redo() => Step(_redo, _undo);

    private void Step(List<SpaceDraft> from, List<SpaceDraft> to)
    {
        if (from.Count == 0) return;
        to.Add(Draft);
        Draft = from[^1];
        from.RemoveAt(from.Count - 1);
        Redrafted();
    }

    /// <summary>An edit: the draft before it goes on the undo list, redo is forgotten.</summary>
    private void Edit(SpaceDraft next)
    {
        if (ReferenceEquals(next, Draft)) return;
        _undo.Add(Draft);
        _redo.Clear();
        Draft = next;
        Redrafted();
    }

    /// <summary>The draft changed: kept at once, searched, and shown.</summary>
    private void Redrafted()
    {
        Cursor = new Cell(Math.Min(Cursor.Row, Draft.Rows), Math.Min(Cursor.Col, Draft.Cols));
        _solver.Submit(Draft);
        Save();
        _scene.Routines.Start(AwaitVerdict(Draft), holds: true);
        Changed?.Invoke();
    }

    /// <summary>When the search of this draft ends, the space is kept again with its minimum and hints.</summary>
    private IEnumerator<Wait?> AwaitVerdict(SpaceDraft draft)
    {
        while (_solver.Searching) yield return null;
        if (!ReferenceEquals(draft, Draft) || ReferenceEquals(_solved, draft)) yield break;
        _solved = draft;
        Save();
        Changed?.Invoke();
    }

    /// <summary>Keeps the space as it stands; a space kept as it is already (an answer that changed nothing) is not written again.</summary>
    private void Save()
    {
        if (Index < 0 || Index >= Spaces.All.Count) return;
        var row = Row;
        if (Spaces.All[Index] != row) Spaces.Replace(Index, row);
    }

    private bool OnBoard(Cell cell) => cell.Row >= 1 && cell.Col >= 1 && cell.Row <= Draft.Rows && cell.Col <= Draft.Cols;

    // ---- the space as a whole ----

    /// <summary>"Play": only when the solver found the way; else its line already says why.</summary>
    public void Play()
    {
        if (!Playable || _solver.Searching) return;
        PlayWanted?.Invoke(Row);
    }

    /// <summary>"Share": the code goes to the clipboard, and a note says so.</summary>
    public void Share()
    {
        _desktop().CopyText(Code);
        _showNote(Texts.CodeCopied);
    }

    /// <summary>"Open code": the code on the clipboard becomes a new made space; a refused one says why and changes nothing.</summary>
    public void OpenCode()
    {
        var text = _desktop().PasteText() ?? "";
        if (!SpaceCode.TryDecode(text, out var row, out var error) || row == null)
        {
            _showNote(error);
            return;
        }
        Load(Spaces.Add(row));
        Changed?.Invoke();
    }

    /// <summary>"New": a blank space is added and edited.</summary>
    public void New()
    {
        Load(Spaces.Add(SpaceDraft.Blank(NewSide, NewSide).ToRow(1)));
        Changed?.Invoke();
    }

    /// <summary>Opens made space <paramref name="index"/> in the maker.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= Spaces.All.Count || index == Index) return;
        Load(index);
        Changed?.Invoke();
    }

    /// <summary>"Delete": the question first.</summary>
    public void AskDelete() => _views.DeleteQuestion.SetShown(true);

    public void KeepSpace() => _views.DeleteQuestion.SetShown(false);

    /// <summary>The space goes; the one after it (or before, at the end) is edited, a blank one when none is left.</summary>
    public void ConfirmDelete()
    {
        _views.DeleteQuestion.SetShown(false);
        Spaces.Delete(Index);
        if (Spaces.All.Count == 0) Spaces.Add(SpaceDraft.Blank(NewSide, NewSide).ToRow(1));
        Load(Math.Min(Index, Spaces.All.Count - 1));
        Changed?.Invoke();
    }

    /// <summary>Edits made space <paramref name="index"/>: its own budget, a fresh history, its search.</summary>
    private void Load(int index)
    {
        Index = index;
        var row = Spaces.All[index];
        Draft = SpaceDraft.FromRow(row);
        _budgetWanted = LevelFormat.IntParseAlph(row.Record[6].ToString());
        _undo.Clear();
        _redo.Clear();
        Cursor = new Cell(1, 1);
        _solver.Submit(Draft);
        _scene.Routines.Start(AwaitVerdict(Draft), holds: true);
    }

    public void Dispose() => _solver.Dispose();
}
