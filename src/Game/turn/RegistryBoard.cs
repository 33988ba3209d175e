/*
 * Lets the move rules query and change the board through one shared ButtonActions, keeping no
 * state of its own. A piece's Tag is its position, so each query sees the tags left by earlier
 * moves, even while a glide is still under way. Methods that change a piece push the undo record
 * first, while its old tag, position or name can still be read.
 */
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;

namespace GravityLanes.Game.turn;

/// <summary>
/// The board on screen as the move rules see it: every answer is a tag lookup or a name test on
/// the live scene registry, every move a re-tag, an undo record and a glide.
/// </summary>
internal readonly struct RegistryBoard(ButtonActions ba) : IRuleBoard
{
    public int Rows => ba.rowsize;
    public int Cols => ba.col;

    public int Count(int r, int c) => ba.Scene.Tags.Count(Codes.Of(r, c));

    public bool IsDarkMatter(int r, int c) => ba.boP.Contains(Codes.Of(r, c));

    /// <summary>
    /// Cell objects can share the code, so tagged objects missing from pieceIndex are skipped; -1
    /// means no piece.
    /// </summary>
    public int PieceAt(int r, int c)
    {
        foreach (var obj in ba.Scene.Tags.Peek(Codes.Of(r, c)))
            if (ba.pieceIndex.TryGetValue(obj, out int i)) return i;
        return -1;
    }

    public PieceKind KindOf(int piece) => PieceKinds.FromName(ba.pieces[piece].Name);

    /// <summary>
    /// Reads the tag as two digits, row first: "34" returns 3 with c = 4.
    /// </summary>
    public int CellOf(int piece, out int c)
    {
        var tag = ba.pieces[piece].Tag;
        c = tag[1] - '0';
        return tag[0] - '0';
    }

    public void MovePiece(int piece, int r, int c)
    {
        var obj = ba.pieces[piece];
        var code = Codes.Of(r, c);
        // Looked up before the re-tag, while the piece does not yet carry this code.
        var destination = ba.Scene.Tags.Peek(code)[0];
        ba.undoObjects.Push($"{ba.moves}ID{code}TAG{obj.Tag}TAR{ButtonActions.PositionText(obj.LocalPosition)}");
        string lasttag = obj.Tag;
        obj.Tag = code;
        ba.MagnetMove(obj, ba.PanelPosition(destination), lasttag);
    }

    /// <summary>
    /// swP alternates cell code and kind, so the kind sits one past the code.
    /// </summary>
    public string? SphereKind(int r, int c)
    {
        var code = Codes.Of(r, c);
        int i = ba.swP.IndexOf(code);
        return i >= 0 && i + 1 < ba.swP.Count ? ba.swP[i + 1] : null;
    }

    public bool WormPartner(int r, int c, out int pr, out int pc)
    {
        int i = ba.woP.IndexOf(Codes.Of(r, c));
        pr = pc = 0;
        if (i < 0) return false;
        // Ends are stored in pairs: index 2 leads to 3, and 3 back to 2.
        int j = i % 2 == 0 ? i + 1 : i - 1;
        if (j >= ba.woP.Count) return false;
        pr = Codes.Row(ba.woP[j]);
        pc = Codes.Col(ba.woP[j]);
        return true;
    }

    public void SphereReached(int r, int c) => ba.SphereObject(Codes.Of(r, c))?.Animator.SetTrigger("SwitchEnabled");

    public void SwitchKind(int piece, string newSuffix)
    {
        var obj = ba.pieces[piece];
        ba.undoObjects.Push($"{ba.moves}ID{obj.Tag}SWNEW{newSuffix}SWOLD{ButtonActions.Suffix(obj.Name)}TAR(0,0,0)");
        obj.Name = ba.GetSwitchObject(newSuffix, obj);
    }

    /// <summary>
    /// Only the tag changes here; the object's LocalPosition stays as it was.
    /// </summary>
    public void Teleport(int piece, int r, int c)
    {
        var obj = ba.pieces[piece];
        var exit = Codes.Of(r, c);
        ba.undoObjects.Push($"{ba.moves}ID{exit}TAG{obj.Tag}TAR{ButtonActions.PositionText(obj.LocalPosition)}");
        ba.PlaySound(Sounds.WormHole);
        obj.Tag = exit;
    }
}
