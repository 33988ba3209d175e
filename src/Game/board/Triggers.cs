namespace GravityLanes.Game.board;

/// <summary>The animator triggers and states the game fires; the clips behind them are drawn or played elsewhere.</summary>
public static class Triggers
{
    // pieces and cells
    public const string Glow = "glow";
    public const string NoGlow = "noglow";
    public const string SwitchEnabled = "SwitchEnabled";
    public const string SwitchDisabled = "SwitchDisabled";
    public const string ClickAnim = "ClickAnim";

    // the banner and the controls that blink with it
    public const string InfoIn = "InfoIn";
    public const string InfoOut = "InfoOut";
    public const string InfoBlink = "InfoBlink";
    /// <summary>A state, not a trigger: the control stops blinking.</summary>
    public const string Empty = "Empty";

    // the interface
    public const string Hand5 = "hand5";
    public const string LevelCompleted = "LevelCompleted";
    public const string MenuPopup = "MenuPopup";
    public const string MenuClose = "MenuClose";
}
