using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    /// <summary>In the credit window: the offer to go on from the progress the profile holds.</summary>
    public SceneObject? GPGLoadPanel;

    /// <summary>The profile control: true signs in, false signs out.</summary>
    public void GPGButton(bool gpgbool)
    {
        if (gpgbool) playgames.SignIn(SignInFrom.Settings);
        else playgames.SignOut();
    }

    /// <summary>Shows the signed-in (true) or signed-out (false) indicator.</summary>
    public void GPGButtonChange(bool gpgbool)
    {
        ShowChild(GPG, 0, gpgbool);
        ShowChild(GPG, 1, !gpgbool);
    }

    /// <summary>Shows the indicator that matches the sign-in state.</summary>
    public void GPGOperation() => GPGButtonChange(playgames.IsSignedIn());

    public void Leaderboard() => playgames.ShowLeaderboard();

    public void Achievements() => playgames.ShowAchievements();

    /// <summary>The sign-in offer's confirm control.</summary>
    public void GPGLogin()
    {
        SetActive(GPGLoginPanel, false);
        playgames.SignIn(SignInFrom.Start);
    }

    /// <summary>
    /// The profile is further on than this computer: the menu opens (if it is not open) on the credit
    /// window, which shows the saved-progress panel, and the level window reaches the profile's level.
    /// </summary>
    public void LoadSavedLevelPanel()
    {
        if (!menupopup) MenuPopup();
        // Signed in by now, whichever way the menu came to be open.
        GPGOperation();
        LevelMenuPopup(2);
        ShowSavedProgressPanel(true);
        LevelEnable(playgames.SavedLevel);
    }

    /// <summary>
    /// Shows or puts away the saved-progress panel. While it shows it stands in for the credits in their
    /// window: what is under it is put away too, so neither the pointer nor the keyboard reaches a link it hides.
    /// </summary>
    public void ShowSavedProgressPanel(bool shown)
    {
        if (GPGLoadPanel == null) return;
        GPGLoadPanel.ActiveSelf = shown;
        if (GPGLoadPanel.Parent is { } window)
            foreach (var part in window.Children)
                if (part != GPGLoadPanel) part.ActiveSelf = !shown;
    }

    /// <summary>The saved-progress panel's confirm: the level the profile holds is played.</summary>
    public void LoadSavedLevel()
    {
        if (playgames.SavedLevel < 1) return;
        LoadScene(LevelWithContent(playgames.SavedLevel));
    }

    // ---- the profile service's screens ----

    /// <summary>The leaderboard or the achievements panel is on screen.</summary>
    public bool ProfileScreenShown => ui?.ProfileScreenShown == true;

    /// <summary>Closes the leaderboard and the achievements panels.</summary>
    public void ProfileScreenClose() => ui?.CloseProfileScreens();
}
