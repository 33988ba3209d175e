using System.Globalization;
using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

public sealed partial class ButtonActions
{
    /// <summary>
    /// Takes the last placement back: reads its records from the top of the journal, restores kinds,
    /// gives every piece its old cell and glides it there, and gives the move back.
    /// </summary>
    public void Undo()
    {
        if (undoObjects.Count == 0)
        {
            PlaySound(Sounds.Refusal);
            backgroundclass?.Feedback.VibrateNope();
            if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
            isPlayerSelected = false;
            if (backgroundclass != null)
            {
                backgroundclass.Banner.StopBlinking();
                backgroundclass.Banner.Show(Texts.MakeAMove, 2f);
                backgroundclass.Gates.EnableInterface(true);
            }
            return;
        }

        int a = 0;
        bool sounded = false;
        (string from, string to)? placement = null;
        foreach (var record in undoObjects)
        {
            int close = record.IndexOf(')');
            var text = close >= 0 ? record[..close] : record;
            int id = text.IndexOf("ID", StringComparison.Ordinal);
            if (id <= 0 || !short.TryParse(text.AsSpan(0, id), NumberStyles.None, CultureInfo.InvariantCulture, out short b)) continue;
            if (a != 0 && b != a) break;
            var code = text.Substring(id + 2, 2);
            var found = Scene.Tags.FindAll(code);
            if (found.Length != 2) continue;
            var position = ReadPosition(text);
            if (PlacementCells(text) is { } cells) placement = cells;
            foreach (var obj in found)
            {
                if (!PieceKinds.IsPiece(obj.Name)) continue;
                int sw = text.IndexOf("SWOLD", StringComparison.Ordinal);
                if (sw >= 0 && !obj.Name.Contains("Black"))
                {
                    obj.Name = GetSwitchObject(text.Substring(sw + 5, 2), obj);
                }
                else
                {
                    int tag = text.IndexOf("TAG", StringComparison.Ordinal);
                    if (tag < 0) continue;
                    string lasttag = obj.Tag;
                    obj.Tag = text.Substring(tag + 3, 2);
                    PlayerMove(obj, position, lasttag, true);
                    if (!sounded) { PlaySound(Sounds.Glide); sounded = true; }
                }
                a = b;
            }
        }

        Vibrate();
        if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
        isPlayerSelected = false;
        StartCoroutine(AllMovesCompleted(true));
        backgroundclass?.Moves.Add();
        OnHintMode = false;
        if (HintRing != null) HintRing.ActiveSelf = false;
        // Take off every record of the placement just undone, so none of it is left behind to be replayed.
        while (a != 0 && undoObjects.Count > 0 && MoveNumber(undoObjects.Peek()) == a) undoObjects.Pop();
        if (placement is { } undone) redoSteps.Push(undone);
    }

    /// <summary>The cells of a placement record ("nIDdd" + name + "TAGff..."): where the magnet came from and went.</summary>
    private static (string from, string to)? PlacementCells(string text)
    {
        int id = text.IndexOf("ID", StringComparison.Ordinal), tag = text.IndexOf("TAG", StringComparison.Ordinal);
        if (id < 0 || tag < id + 4 || tag == id + 4 || tag + 5 > text.Length) return null;
        return (text.Substring(tag + 3, 2), text.Substring(id + 2, 2));
    }

    /// <summary>The placements undo took back, newest first, that redo would play again.</summary>
    public IEnumerable<(string from, string to)> RedoSteps => redoSteps;

    /// <summary>
    /// Plays the last undone placement again: the magnet back on its old cell is picked and dropped where
    /// it went, through the same rules, and the placement costs its move like any other. Any placement of
    /// the player's own forgets what could be redone.
    /// </summary>
    public bool Redo()
    {
        if (redoSteps.Count == 0 || !AtRest)
        {
            if (redoSteps.Count == 0)
            {
                PlaySound(Sounds.Refusal);
                backgroundclass?.Banner.Show(Texts.NothingToRedo, 2f);
            }
            return false;
        }
        var (from, to) = redoSteps.Peek();
        var magnet = Scene.Tags.FindAll(from).FirstOrDefault(o => PieceKinds.FromName(o.Name).IsMagnet());
        var cell = Scene.Tags.FindAll(to).FirstOrDefault(o => o.Name.Contains("Button", StringComparison.Ordinal));
        if (magnet == null || cell == null || Scene.Tags.Count(to) != 1)
        {
            redoSteps.Clear();
            return false;
        }
        redoSteps.Pop();
        _redoing = true;
        try
        {
            PlayerClick(magnet);
            OnButtonClick(cell);
        }
        finally
        {
            _redoing = false;
        }
        return true;
    }

    private static int MoveNumber(string record)
    {
        int id = record.IndexOf("ID", StringComparison.Ordinal);
        return id > 0 && int.TryParse(record.AsSpan(0, id), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    private static Vector3 ReadPosition(string text)
    {
        int tar = text.IndexOf("TAR(", StringComparison.Ordinal);
        if (tar < 0) return Vector3.Zero;
        var parts = text[(tar + 4)..].Split(',');
        float Part(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return new Vector3(Part(0), Part(1), Part(2));
    }
}
