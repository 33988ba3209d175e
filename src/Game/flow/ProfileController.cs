using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The profile's controls: signing in and out, its ranking and trophies, and the progress it brings from elsewhere.</summary>
public sealed class ProfileController
{
    private readonly IGameServices _services;
    private readonly MenuController _menu;
    private readonly LevelFlow _levels;
    private readonly SceneObject? _indicator, _signInOffer, _savedProgress;

    /// <param name="indicator">Child 0 is shown while signed in, child 1 while signed out.</param>
    /// <param name="signInOffer">The sign-in offer.</param>
    /// <param name="savedProgress">In the credit window: the offer to go on from the progress the profile holds.</param>
    public ProfileController(IGameServices services, MenuController menu, LevelFlow levels,
        SceneObject? indicator, SceneObject? signInOffer, SceneObject? savedProgress)
    {
        _services = services;
        _menu = menu;
        _levels = levels;
        _indicator = indicator;
        _signInOffer = signInOffer;
        _savedProgress = savedProgress;
    }

    /// <summary>The profile's progress is offered: the level window is to reach this level.</summary>
    public event Action<int>? SavedLevelOffered;

    /// <summary>The profile control: true signs in, false signs out.</summary>
    public void SignInOrOut(bool signIn)
    {
        if (signIn) _services.SignIn(SignInFrom.Settings);
        else _services.SignOut();
    }

    /// <summary>Shows the signed-in (true) or signed-out (false) indicator.</summary>
    public void ShowSignedIn(bool signedIn)
    {
        _indicator.ShowChild(0, signedIn);
        _indicator.ShowChild(1, !signedIn);
    }

    /// <summary>Shows the indicator that matches the sign-in state.</summary>
    public void ShowSignInState() => ShowSignedIn(_services.IsSignedIn());

    public void ShowLeaderboard() => _services.ShowLeaderboard();

    public void ShowAchievements() => _services.ShowAchievements();

    /// <summary>The sign-in offer's confirm control.</summary>
    public void AcceptSignIn()
    {
        _signInOffer.SetShown(false);
        _services.SignIn(SignInFrom.Start);
    }

    /// <summary>At start: signs in again when the player was signed in.</summary>
    public void SignInAgain(KeyValueStore store)
    {
        if (store.GetInt(StoreKeys.GpgIsLoggedIn, 0) == 1) _services.SignIn(SignInFrom.Start);
    }

    /// <summary>
    /// The profile is further on than this computer: the menu opens (if it is not open) on the credit
    /// window, which shows the saved-progress panel, and the level window reaches the profile's level.
    /// </summary>
    public void OfferSavedProgress()
    {
        if (!_menu.IsOpen) _menu.Open();
        // Signed in by now, whichever way the menu came to be open.
        ShowSignInState();
        _menu.OpenWindow(2);
        ShowSavedProgressPanel(true);
        SavedLevelOffered?.Invoke(_services.SavedLevel);
    }

    /// <summary>
    /// Shows or puts away the saved-progress panel. While it shows it stands in for the credits in their
    /// window: what is under it is put away too, so neither the pointer nor the keyboard reaches a link it hides.
    /// </summary>
    public void ShowSavedProgressPanel(bool shown)
    {
        if (_savedProgress == null) return;
        _savedProgress.ActiveSelf = shown;
        if (_savedProgress.Parent is { } window)
            foreach (var part in window.Children)
                if (part != _savedProgress) part.ActiveSelf = !shown;
    }

    /// <summary>The saved-progress panel's confirm: the level the profile holds is played.</summary>
    public void PlaySavedLevel()
    {
        if (_services.SavedLevel < 1) return;
        _levels.Jump(_levels.Table.RegularLevelWithContent(_services.SavedLevel));
    }
}
