using System.Globalization;
using System.Numerics;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;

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
            AudioManager.PlaySound(4);
            Vibration.VibrateNope(vibrate());
            if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
            isPlayerSelected = false;
            backgroundclass?.StopBlinking();
            backgroundclass?.InfoInOut("M a k e   a   M o v e !", "", 2f);
            backgroundclass?.InputEnable(true);
            return;
        }

        int a = 0;
        bool sounded = false;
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
                    if (!sounded) { AudioManager.PlaySound(8); sounded = true; }
                }
                a = b;
            }
        }

        Vibration.Vibrate(vibrate());
        if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
        isPlayerSelected = false;
        StartCoroutine(AllMovesCompleted(true));
        backgroundclass?.MovesAdd();
        OnHintMode = false;
        if (HintRing != null) HintRing.ActiveSelf = false;
        // Take off every record of the placement just undone, so none of it is left behind to be replayed.
        while (a != 0 && undoObjects.Count > 0 && MoveNumber(undoObjects.Peek()) == a) undoObjects.Pop();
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
