using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The game's controllers, each in its own room, as the game world composes them.</summary>
public sealed record GameControllers(
    LevelFlow Levels,
    MovesBudget Moves,
    Banner Banner,
    InputControl Gates,
    PlayerFeedback Feedback,
    PointingHands Hands,
    PanelQueue Panels,
    HintEconomy Hints,
    Offers Offers,
    TitleCard Title,
    ChapterColours Colours,
    MenuController Menu,
    SettingsController Settings,
    ProfileController Profile,
    ReminderTray Tray,
    Links Links,
    SpacePlay Spaces,
    MakerController Maker);
