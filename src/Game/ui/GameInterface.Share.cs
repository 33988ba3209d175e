using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>How long a note stays, in seconds (real time: a note is read, whatever the game's pace).</summary>
    public const float NoteSeconds = 2.5f;
    private const float LinkControlSize = 120f, LinkSpacing = 210f, LinksY = -300f;

    /// <summary>A short line over everything, the menu included: what just happened outside the game (the clipboard, a link).</summary>
    public SceneObject Note { get; private set; } = null!;
    private Routine? _noteLife;

    /// <summary>Where the note stands: between the menu's window and its plate on the tall canvas, low in the middle on the wide one.</summary>
    public static readonly Vector3 NoteAt = new(0, -200, 0), WideNoteAt = new(0, -470, 0);

    private SceneObject BuildNote()
    {
        var note = Make("Note", Canvas, NoteAt, new(900, 110), Sprites.LabelPlate, "", 36);
        note.LetterSpacing = 1;
        note.Interactive = false;
        note.ActiveSelf = false;
        return note;
    }

    /// <summary>Shows a note for <see cref="NoteSeconds"/>; a new note replaces the one showing and has its own time.</summary>
    public void ShowNote(string text)
    {
        _noteLife?.Stop();
        Note.Text = text;
        Note.ActiveSelf = true;
        NoteAlpha(1);
        _noteLife = Run(NoteLife(), holds: false);
    }

    /// <summary>The note fades in or out; the maker's tool name, where the note stands, gives way to it.</summary>
    private void NoteAlpha(float alpha)
    {
        Note.Alpha = alpha;
        ToolNameText.Alpha = 1 - alpha;
    }

    /// <summary>"Finding a space…" stands as the note while a space is being made, and goes when it is back.</summary>
    private void ShowFinding(bool finding)
    {
        if (finding)
        {
            _noteLife?.Stop();
            Note.Text = Texts.FindingSpace;
            Note.ActiveSelf = true;
            NoteAlpha(1);
        }
        else if (Note.ActiveSelf && Note.Text == Texts.FindingSpace)
        {
            Note.ActiveSelf = false;
            NoteAlpha(0);
        }
    }

    /// <summary>The note on screen as it is shown, or "".</summary>
    public string NoteText => Note.ActiveSelf ? Note.ShownText ?? "" : "";

    private IEnumerable<Wait?> NoteLife()
    {
        yield return Wait.ForRealSeconds(NoteSeconds);
        foreach (var w in Tween.Over(_scene.Clock, 0.3f, Easing.InOut, p => NoteAlpha(1 - p))) yield return w;
        Note.ActiveSelf = false;
    }

    private void ArrangeOverlays(Arrangement layout) => Note.LocalPosition = layout.Wide ? WideNoteAt : NoteAt;

    /// <summary>The credit window's way out of the game: share it, rate it, the maker's photo and news pages.</summary>
    private void BuildLinks(SceneObject window)
    {
        var links = Make("Links", window, new(0, LinksY, 0), new(4 * LinkSpacing, LinkControlSize));
        (string name, string icon, string label, Action act, string method)[] row =
        {
            ("Share", Sprites.ShareIcon, "Share", () => C.Links.Share(), "Share"),
            ("Rating", Sprites.RateIcon, "Rate", () => C.Links.Rating(), "Rating"),
            ("Photos", Sprites.PhotosIcon, "Photos", () => C.Links.Photos(), "Instagram"),
            ("News", Sprites.NewsIcon, "News", () => C.Links.News(), "Fbpage"),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var c = MenuControl(row[i].name, links, new((i - 1.5f) * LinkSpacing, 0, 0), row[i].icon, row[i].act);
            c.Size = new Vector2(LinkControlSize, LinkControlSize);
            c.GetChild(0).Size = new Vector2(LinkControlSize * 0.5f, LinkControlSize * 0.5f);
            SpacedText("Label", c, new(0, -90, 0), new(LinkSpacing - 10, 44), row[i].label, 32).TextColor = Color.White.WithAlpha(0.9f);
            Bind(c, row[i].method);
        }
    }
}
