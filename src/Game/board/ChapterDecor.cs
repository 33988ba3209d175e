using System.Globalization;
using System.Numerics;
using System.Text;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Game.board;

/// <summary>The chapter's title-card figure and milestone badge, refreshed while a level is built.</summary>
public interface IChapterDecor
{
    void Milestone(int cs);
    void Constellation(int cs);
}

/// <summary>
/// The chapter's face on the title card: the constellation figure with its name and description,
/// rebuilt on the first level of every chapter (and on the first build of the run), and the
/// milestone badge of every fiftieth level.
/// </summary>
public sealed class ChapterDecor : IChapterDecor
{
    private readonly Scene _scene;
    private readonly LevelTable _table;

    /// <param name="table">The levels and chapters: each chapter's name, description, stars and lines.</param>
    /// <param name="titleText">The title card: child 0 the figure's container, children 1 and 2 the name and description labels.</param>
    /// <param name="milestoneGO">The badge: an object showing one image.</param>
    public ChapterDecor(Scene scene, LevelTable table, SceneObject titleText, SceneObject milestoneGO, IReadOnlyList<string>? milestones = null)
    {
        _scene = scene;
        _table = table;
        Constellations = titleText.GetChild(0);
        TitleLabel = titleText.GetChild(1);
        SubtitleLabel = titleText.GetChild(2);
        this.MilestoneBadge = milestoneGO;
        this.Milestones = milestones ?? Sprites.Milestones;
        StarTemplate = scene.CreateTemplate("Star");
        StarTemplate.Size = new Vector2(StarSize, StarSize);
        StarTemplate.Image = new SceneImage { Sprite = Sprites.Star, Color = StarColour };
        LineTemplate = scene.CreateTemplate("ConstellationLine");
        LineTemplate.Image = new SceneImage { Sprite = Sprites.ConstellationLine, Color = Color.White.WithAlpha(0.8f) };
    }

    public const float StarSize = 44f;
    /// <summary>A warm white: starlight against the chapter's sky.</summary>
    public static readonly Color StarColour = new(1f, 0.96f, 0.86f);

    public readonly SceneObject Constellations;
    public readonly SceneObject TitleLabel;
    public readonly SceneObject SubtitleLabel;
    public readonly SceneObject StarTemplate;
    public readonly SceneObject LineTemplate;
    public readonly SceneObject MilestoneBadge;
    public readonly IReadOnlyList<string> Milestones;

    /// <summary>
    /// True until the first figure of this game world has been built. It lives on the world's own decor
    /// rather than in a static: each world (the window's, a test's, a tool's) starts afresh, as a new run does.
    /// </summary>
    private bool _firstFigure = true;

    /// <summary>Levels 51, 101, 151, … show the badge, the images in turn; every other level hides it.</summary>
    public void Milestone(int cs)
    {
        int n = cs - 1;
        if (cs == 1 || n % 50 != 0 || Milestones.Count == 0)
        {
            MilestoneBadge.ActiveSelf = false;
            return;
        }
        MilestoneBadge.Image ??= new SceneImage();
        MilestoneBadge.Image.Sprite = Milestones[(n / 50 - 1) % Milestones.Count];
        MilestoneBadge.ActiveSelf = true;
    }

    /// <summary>
    /// On the first level of a chapter, or the first build of the run: the chapter's name and
    /// description, its stars, then its lines; the old figure goes at the end of the frame.
    /// </summary>
    public void Constellation(int cs)
    {
        int n = cs - 1;
        if (n % 10 != 0 && !_firstFigure) return;
        var chapter = _table.ChapterOf(cs);
        TitleLabel.Text = TitleText(chapter.Name);
        SubtitleLabel.Text = SubtitleText(chapter.Description);

        int k = Constellations.ChildCount;
        for (int i = 0; i < chapter.Stars.Count; i++)
        {
            var star = _scene.Instantiate(StarTemplate, Constellations);
            star.LocalPosition = new Vector3(chapter.Stars[i], 0);
            if (i == 0) star.LocalScale = new Vector3(2, 2, 1);
        }
        foreach (var starLine in chapter.Lines)
        {
            var line = _scene.Instantiate(LineTemplate, Constellations);
            int a = k - 1 + starLine.From, b = k - 1 + starLine.To;
            if (a < k || b < k || a >= Constellations.ChildCount || b >= Constellations.ChildCount) continue;
            var pa = Constellations.GetChild(a).LocalPosition;
            var pb = Constellations.GetChild(b).LocalPosition;
            LineSegment.Layout(new[] { new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y) }, line, 10, 0);
        }
        for (int i = 0; i < k; i++) _scene.Destroy(Constellations.GetChild(i));
        _firstFigure = false;
    }

    /// <summary>The name upper-cased, one blank between every two characters (a line break counts as one).</summary>
    public static string TitleText(string name) => Spaced(name.ToUpperInvariant());

    /// <summary>The description as it is, spaced out, over the word "Constellation".</summary>
    public static string SubtitleText(string description) => Spaced(description) + "\nC o n s t e l l a t i o n";

    private static string Spaced(string text)
    {
        var sb = new StringBuilder(text.Length * 2);
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
