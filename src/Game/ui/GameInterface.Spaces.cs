using System.Globalization;
using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    private const float SpaceControlSize = 110f;

    /// <summary>The controls beside the label while a space outside the table is in play: back, share and keep.</summary>
    public SceneObject SpaceBar { get; private set; } = null!;
    public SceneObject SpaceBack { get; private set; } = null!;
    public SceneObject SpaceShare { get; private set; } = null!;
    public SceneObject SpaceKeep { get; private set; } = null!;
    /// <summary>The level window's daily space control, and the streak under it.</summary>
    public SceneObject DailyButton { get; private set; } = null!;
    public SceneObject DailyStreakText { get; private set; } = null!;
    public SceneObject EndlessButton { get; private set; } = null!;
    /// <summary>The endless spaces' panel: the board's size, the fewest moves, the features, "another one".</summary>
    public SceneObject EndlessPanel { get; private set; } = null!;
    private SceneObject _rowsText = null!, _colsText = null!, _movesText = null!;
    private readonly List<(SceneObject Toggle, SpaceFeatures Feature)> _featureToggles = new();

    /// <summary>The features a player turns on and off, by the word on their toggle and the name a script presses them by.</summary>
    public static readonly (string Word, string Name, SpaceFeatures Feature)[] EndlessFeatures =
    {
        ("Void", "void", SpaceFeatures.Void), ("Dark", "dark", SpaceFeatures.DarkMatter), ("Anti", "anti", SpaceFeatures.Antimatter),
        ("Worms", "worms", SpaceFeatures.WormHoles), ("Spheres", "spheres", SpaceFeatures.Spheres),
        ("Straight", "straight", SpaceFeatures.Attract | SpaceFeatures.Repel), ("X", "x", SpaceFeatures.DiagAttract | SpaceFeatures.DiagRepel),
        ("O", "o", SpaceFeatures.PowerAttract | SpaceFeatures.PowerRepel),
    };

    /// <summary>The space bar: hidden until a space outside the table is in play.</summary>
    private void BuildSpaceBar()
    {
        SpaceBar = Make("SpaceBar", Canvas, Vector3.Zero, new(1, 1));
        SpaceBack = SpaceControl("Back", Sprites.PrevIcon, "Back", () => C.Spaces.Leave(), "SpaceBack");
        SpaceShare = SpaceControl("Share", Sprites.ShareIcon, "Share", () => C.Spaces.Share(), "SpaceShare");
        SpaceKeep = SpaceControl("Keep", Sprites.AchievementsIcon, "Keep", () => C.Spaces.Keep(), "SpaceKeep");
        ArrangeSpaceBar(Arrangement.Portrait);
        SpaceBar.ActiveSelf = false;
        Canvas.AddComponent(new SpaceViews(this));
    }

    private SceneObject SpaceControl(string name, string icon, string word, Action act, string method)
    {
        var c = RoundControl(name, SpaceBar, Vector3.Zero, SpaceControlSize, 0.5f, icon, o => C.Feedback.Pressed(o), act);
        SpacedText("Word", c, new(0, -84, 0), new(200, 44), word, StateFontSize).TextColor = Color.White.WithAlpha(0.85f);
        return Bind(c, method);
    }

    /// <summary>Back beside the label on the left, share and keep under it on either side of the row of dots.</summary>
    private void ArrangeSpaceBar(Arrangement layout)
    {
        var label = layout.Label;
        SpaceBack.LocalPosition = layout.Wide ? label + new Vector3(-400, 120, 0) : new(-MenuAt.X, MenuAt.Y, 0);
        SpaceShare.LocalPosition = layout.Wide ? label + new Vector3(-400, -110, 0) : new(-MenuAt.X, LabelY - 150, 0);
        SpaceKeep.LocalPosition = layout.Wide ? label + new Vector3(330, -110, 0) : new(MenuAt.X, LabelY - 150, 0);
    }

    /// <summary>The level window's daily and endless controls, above the chosen space.</summary>
    private void BuildSpaceControls(SceneObject window)
    {
        DailyButton = Bind(MenuControl("Daily", window, new(140, 272, 0), Sprites.RateIcon, () => C.Spaces.PlayDaily()), "DailySpace");
        SpaceControlLook(DailyButton, "Daily");
        DailyStreakText = Make("Streak", DailyButton, new(0, -124, 0), new(220, 40), null, "", 32);
        DailyStreakText.TextColor = Color.White.WithAlpha(0.7f);
        DailyStreakText.LetterSpacing = 1;
        EndlessButton = Bind(MenuControl("Endless", window, new(360, 272, 0), Sprites.NextIcon, () => OpenEndless()), "EndlessSpaces");
        SpaceControlLook(EndlessButton, "Endless");
    }

    private void SpaceControlLook(SceneObject control, string word)
    {
        control.Size = new Vector2(SpaceControlSize, SpaceControlSize);
        control.GetChild(0).Size = new Vector2(SpaceControlSize * 0.5f, SpaceControlSize * 0.5f);
        SpacedText("Word", control, new(0, -82, 0), new(220, 44), word, StateFontSize).TextColor = Color.White.WithAlpha(0.9f);
    }

    /// <summary>"3 days": the streak under the daily control.</summary>
    public static string StreakWords(int days) => days == 1 ? "1 day" : days.ToString(CultureInfo.InvariantCulture) + " days";

    private void OpenEndless()
    {
        ShowRequest();
        EndlessPanel.ActiveSelf = true;
    }

    /// <summary>The endless spaces' panel, over the menu.</summary>
    private SceneObject BuildEndlessPanel()
    {
        var root = Veil("EndlessPanel", Canvas, 0.55f);
        var plate = Make("Plate", root, new(0, 60, 0), new(920, 900), Sprites.Panel);
        SpacedText("Title", plate, new(0, 365, 0), new(820, 80), "ENDLESS SPACES", 46);
        _rowsText = Stepper(plate, 265, "Rows", "EndlessRows", by => C.Spaces.Choose(C.Spaces.Request with { Rows = C.Spaces.Request.Rows + by }));
        _colsText = Stepper(plate, 155, "Columns", "EndlessColumns", by => C.Spaces.Choose(C.Spaces.Request with { Cols = C.Spaces.Request.Cols + by }));
        _movesText = Stepper(plate, 45, "Moves", "EndlessMoves", by => C.Spaces.Choose(C.Spaces.Request with { Moves = C.Spaces.Request.Moves + by }));
        for (int i = 0; i < EndlessFeatures.Length; i++)
        {
            var (word, name, feature) = EndlessFeatures[i];
            var at = new Vector3(-330 + 220 * (i % 4), i < 4 ? -80 : -180, 0);
            var toggle = Action("Feature" + name, plate, at, word, () => C.Spaces.Toggle(feature), menu: true);
            toggle.Size = new Vector2(200, 86);
            toggle.FontSize = StateFontSize;
            _featureToggles.Add((Bind(toggle, "EndlessFeature", name), feature));
        }
        Bind(Action("Another", plate, new(-200, -310, 0), "Another one", () =>
        {
            EndlessPanel.ActiveSelf = false;
            C.Spaces.Another();
        }, menu: true), "AnotherSpace");
        Bind(Action("Decline", plate, new(200, -310, 0), "Close", () => EndlessPanel.ActiveSelf = false, menu: true), "EndlessClose");
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>A row of the panel: its word, a control to take one off, the value, a control to add one.</summary>
    private SceneObject Stepper(SceneObject plate, float y, string word, string method, Action<int> step)
    {
        SpacedText(word, plate, new(-220, y, 0), new(380, 70), word, 36).TextColor = Color.White.WithAlpha(0.9f);
        var less = Bind(MenuControl(word + "Less", plate, new(90, y, 0), Sprites.PrevIcon, () => step(-1)), method, "-1");
        var more = Bind(MenuControl(word + "More", plate, new(350, y, 0), Sprites.NextIcon, () => step(1)), method, "+1");
        foreach (var c in new[] { less, more })
        {
            c.Size = new Vector2(100, 100);
            c.GetChild(0).Size = new Vector2(50, 50);
        }
        return SpacedText("Value", plate, new(220, y, 0), new(120, 80), "", 52);
    }

    /// <summary>Shows the endless request as it stands: the three numbers, the features on bright and the others dim.</summary>
    public void ShowRequest()
    {
        var r = C.Spaces.Request;
        _rowsText.Text = r.Rows.ToString(CultureInfo.InvariantCulture);
        _colsText.Text = r.Cols.ToString(CultureInfo.InvariantCulture);
        _movesText.Text = r.Moves.ToString(CultureInfo.InvariantCulture);
        foreach (var (toggle, feature) in _featureToggles)
            toggle.Alpha = (r.Features & feature) != 0 ? 1f : 0.4f;
    }

    /// <summary>Keeps what the space controls show in step with the game: the bar while a space plays, the streak while the menu shows it.</summary>
    private sealed class SpaceViews(GameInterface ui) : Component
    {
        public override void Update()
        {
            var spaces = ui.C.Spaces;
            bool playing = spaces.Playing;
            if (ui.SpaceBar.ActiveSelf != playing) ui.SpaceBar.ActiveSelf = playing;
            if (playing && ui.SpaceKeep.ActiveSelf != spaces.CanKeep) ui.SpaceKeep.ActiveSelf = spaces.CanKeep;
            if (ui.DailyButton.ActiveInHierarchy && StreakWords(spaces.StreakToday) is var words && ui.DailyStreakText.Text != words)
                ui.DailyStreakText.Text = words;
        }
    }
}
