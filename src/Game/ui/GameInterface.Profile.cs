using System.Globalization;
using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>The profile's leaderboard: the player's record.</summary>
    public SceneObject LeaderboardPanel { get; private set; } = null!;
    /// <summary>The profile's achievements: the 21 badges, lit once unlocked.</summary>
    public SceneObject AchievementsPanel { get; private set; } = null!;
    /// <summary>In the credit window: the offer to go on from the progress the profile holds.</summary>
    public SceneObject GPGLoadPanel { get; private set; } = null!;
    /// <summary>The message line that says how a sign-in or sign-out went.</summary>
    public SceneObject GPGText { get; private set; } = null!;

    /// <summary>The leaderboard or the achievements panel is on screen.</summary>
    public bool ProfileScreenShown => LeaderboardPanel.ActiveSelf || AchievementsPanel.ActiveSelf;

    private const int BadgeColumnsTall = 3, BadgeColumnsWide = 7;

    /// <summary>Every badge's name, one a line: each name (and milestone) is fitted with all of them, so all are drawn at one size.</summary>
    private static readonly string BadgeNames = string.Join("\n", AchievementTable.Rows.Select(a => a.Name));

    /// <summary>
    /// The panels of the profile service, over everything but the tray; the message line over the menu and the
    /// board but under the leaderboard and the achievements, which a sign-in opens at the moment it says so:
    /// the screen is never covered by the line.
    /// </summary>
    private void BuildProfile()
    {
        GPGText = Make("GPGText", Canvas, Vector3.Zero, new(1000, 210), Sprites.SolidPanel, "", 40);
        GPGText.LetterSpacing = 1;
        GPGText.ActiveSelf = false;
        LeaderboardPanel = BuildLeaderboard();
        AchievementsPanel = BuildAchievements();
        GPGLoadPanel = BuildSavedProgress(CreditWindow);
        ArrangeProfile(Layout);
    }

    private SceneObject BuildLeaderboard()
    {
        var root = Veil("LeaderboardPanel", Canvas, 0.55f);
        var plate = Make("Plate", root, new(0, 40, 0), new(920, 980), Sprites.SolidPanel);
        SpacedText("Title", plate, new(0, 400, 0), new(820, 90), "RANKING", 46);
        Make("Icon", plate, new(0, 270, 0), new(120, 120), Sprites.LeaderboardIcon);
        Make("Score", plate, new(0, 120, 0), new(820, 150), null, "", 130);
        Make("Caption", plate, new(0, 20, 0), new(820, 50), null, "", 36).TextColor = Color.White.WithAlpha(0.8f);
        Make("Achievements", plate, new(0, -90, 0), new(820, 50), null, "", 38);
        Make("Next", plate, new(0, -160, 0), new(820, 46), null, "", 36).TextColor = Color.White.WithAlpha(0.85f);
        Make("Latest", plate, new(0, -225, 0), new(820, 46), null, "", 36).TextColor = Color.White.WithAlpha(0.7f);
        Bind(Action("Decline", plate, new(0, -360, 0), "OK", CloseProfileScreens, menu: true), "ProfileScreenClose");
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>The achievements panel: its plate holds the title, the count, a cell per badge (badge, name, milestone) and the close control.</summary>
    private SceneObject BuildAchievements()
    {
        var root = Veil("AchievementsPanel", Canvas, 0.55f);
        var plate = Make("Plate", root, Vector3.Zero, new(1000, 1780), Sprites.SolidPanel);
        SpacedText("Title", plate, Vector3.Zero, new(900, 80), "TROPHIES", 46);
        Make("Count", plate, Vector3.Zero, new(900, 46), null, "", 36).TextColor = Color.White.WithAlpha(0.8f);
        foreach (var a in AchievementTable.Rows)
        {
            var cell = Make("Cell" + a.Row, plate, Vector3.Zero, new(310, 200));
            Make("Badge", cell, new(0, 42, 0), new(104, 104), Sprites.Badge(a.Row, unlocked: false));
            // The names are fitted as a set, so a long one is not drawn smaller than its neighbours, nor than its milestone.
            Make("Name", cell, new(0, -35, 0), new(310, 46), null, a.Name, 36).FitText = BadgeNames;
            Make("Milestone", cell, new(0, -78, 0), new(310, 40), null, "Space " + a.Milestone.ToString(CultureInfo.InvariantCulture), 36).FitText = BadgeNames;
        }
        Bind(Action("Decline", plate, Vector3.Zero, "OK", CloseProfileScreens, menu: true), "ProfileScreenClose");
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>
    /// The saved-progress panel, over the credits in their window: the level the profile holds (child 2)
    /// and the control that plays it.
    /// </summary>
    private SceneObject BuildSavedProgress(SceneObject window)
    {
        var panel = Make("GPGLoadPanel", window, Vector3.Zero, WindowSize - new Vector2(40, 40), Sprites.SolidPanel);
        SpacedText("Title", panel, new(0, 330, 0), new(860, 80), "SAVED PROGRESS", 44);
        Make("Body", panel, new(0, 190, 0), new(820, 110), null, "Your profile has come further\nthan this computer.", 38).TextColor = Color.White.WithAlpha(0.85f);
        Make("LevelNumber", panel, new(0, 30, 0), new(820, 130), null, "", 80);
        Bind(Action("Accept", panel, new(0, -170, 0), "PLAY", () => C.Profile.PlaySavedLevel(), menu: true), "LoadSavedLevel");
        Make("Note", panel, new(0, -310, 0), new(820, 50), null, "Close the menu to stay on this space.", 32).TextColor = Color.White.WithAlpha(0.6f);
        panel.ActiveSelf = false;
        return panel;
    }

    // ---- showing the screens ----

    /// <summary>Opens one of the profile's screens with what the profile holds.</summary>
    public void ShowProfileScreen(ProfileScreen screen, ProfileRecord record)
    {
        var panel = screen == ProfileScreen.Leaderboard ? LeaderboardPanel : AchievementsPanel;
        var other = screen == ProfileScreen.Leaderboard ? AchievementsPanel : LeaderboardPanel;
        other.ActiveSelf = false;
        Fill(record);
        panel.ActiveSelf = true;
    }

    /// <summary>The profile changed: the screens show it as it is now.</summary>
    public void RefreshProfileScreens(ProfileRecord record) => Fill(record);

    public void CloseProfileScreens()
    {
        LeaderboardPanel.ActiveSelf = false;
        AchievementsPanel.ActiveSelf = false;
    }

    private void Fill(ProfileRecord record)
    {
        FillLeaderboard(LeaderboardPanel.GetChild(0), record);
        FillAchievements(AchievementsPanel.GetChild(0), record);
    }

    private static void FillLeaderboard(SceneObject plate, ProfileRecord record)
    {
        var inv = CultureInfo.InvariantCulture;
        SceneObject Part(string name) => plate.Children.First(c => c.Name == name);
        if (record.Score is { } score)
        {
            Part("Score").Text = score.ToString(inv);
            Part("Score").FontSize = 130;
            Part("Caption").Text = score == 1 ? "space unlocked" : "spaces unlocked";
        }
        else
        {
            Part("Score").Text = "No score yet";
            Part("Score").FontSize = 64;
            Part("Caption").Text = "Your unlocked spaces are recorded here.";
        }
        Part("Achievements").Text = $"Achievements: {record.Unlocked.Count} of {AchievementTable.Count}";
        var next = AchievementTable.Rows.FirstOrDefault(a => !record.Unlocked.ContainsKey(a.Row));
        Part("Next").Text = next == null ? "Every achievement is yours." : $"Next: {next.Name} at Space {next.Milestone.ToString(inv)}";
        var latest = record.Unlocked.OrderBy(e => e.Value).ThenBy(e => e.Key).LastOrDefault();
        Part("Latest").Text = record.Unlocked.Count == 0 ? ""
            : $"Latest: {AchievementTable.Row(latest.Key)!.Name}, {latest.Value.ToString("d MMM yyyy", inv)}";
    }

    private static void FillAchievements(SceneObject plate, ProfileRecord record)
    {
        plate.GetChild(1).Text = $"{record.Unlocked.Count} of {AchievementTable.Count} unlocked";
        foreach (var a in AchievementTable.Rows)
        {
            var cell = plate.GetChild(1 + a.Row);
            bool lit = record.Unlocked.ContainsKey(a.Row);
            cell.GetChild(0).Image!.Sprite = Sprites.Badge(a.Row, lit);
            cell.GetChild(1).TextColor = Color.White.WithAlpha(lit ? 1f : 0.5f);
            cell.GetChild(2).TextColor = Color.White.WithAlpha(lit ? 0.8f : 0.4f);
        }
    }

    // ---- where they stand ----

    /// <summary>
    /// The achievements in three columns on the tall canvas and seven on the wide one; the message line
    /// over the board's top on the tall canvas and over the label on the wide one.
    /// </summary>
    private void ArrangeProfile(Arrangement layout)
    {
        var plate = AchievementsPanel.GetChild(0);
        bool wide = layout.Wide;
        int columns = wide ? BadgeColumnsWide : BadgeColumnsTall;
        int rows = (AchievementTable.Count + columns - 1) / columns;
        float pitchX = wide ? 236 : 320, pitchY = wide ? 240 : 192;
        // The plate keeps clear of the menu's close control in the corner, which stays in sight and closes it all.
        plate.Size = wide ? new Vector2(1680, 1040) : new Vector2(1000, 1660);
        plate.LocalPosition = wide ? new Vector3(-95, 0, 0) : new Vector3(0, -60, 0);
        float top = plate.Size.Y / 2;
        plate.GetChild(0).LocalPosition = new(0, top - (wide ? 50 : 75), 0);
        plate.GetChild(1).LocalPosition = new(0, top - (wide ? 115 : 140), 0);
        float firstRow = top - (wide ? 250 : 265);
        for (int i = 0; i < AchievementTable.Count; i++)
        {
            int column = i % columns, row = i / columns;
            var cell = plate.GetChild(2 + i);
            cell.LocalPosition = new((column - (columns - 1) / 2f) * pitchX, firstRow - row * pitchY, 0);
            // Each text as wide as its cell's share of the row, so a long name shrinks rather than meet its neighbour's.
            for (int t = 1; t <= 2; t++) cell.GetChild(t).Size = new Vector2(pitchX - 10, cell.GetChild(t).Size.Y);
        }
        float lastRow = firstRow - (rows - 1) * pitchY;
        plate.GetChild(2 + AchievementTable.Count).LocalPosition = new(0, lastRow - (wide ? 200 : 168), 0);

        LeaderboardPanel.GetChild(0).LocalPosition = new(0, wide ? 0 : 40, 0);
        ArrangeSignInLine(layout);
    }

    /// <summary>
    /// The sign-in line stands where nothing else does: on the tall canvas between the dots and the board; on the
    /// wide one above the label, clear of the menu control in the corner (the column below is full).
    /// </summary>
    private void ArrangeSignInLine(Arrangement layout)
    {
        if (!layout.Wide)
        {
            float dotsBottom = layout.Moves.Y - Moves.Size.Y / 2;
            GPGText.LocalPosition = new Vector3(0, dotsBottom - 4 - 98, 0);
            GPGText.Size = new Vector2(1000, 196);
            GPGText.FontSize = 40;
            return;
        }
        float labelTop = layout.Label.Y + LevelNumber.Size.Y / 2, canvasTop = layout.Canvas.Y / 2;
        float menuLeft = layout.Menu.X - MenuButton.Size.X / 2;
        float width = 2 * (menuLeft - layout.Label.X) - 20;
        GPGText.LocalPosition = new Vector3(layout.Label.X, (labelTop + canvasTop) / 2, 0);
        GPGText.Size = new Vector2(width, canvasTop - labelTop - 8);
        GPGText.FontSize = 30;
    }
}
