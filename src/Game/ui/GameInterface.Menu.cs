using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>The pop-up menu over the board.</summary>
    private SceneObject BuildMenu()
    {
        var menu = Modal("MenuPanel", "M E N U", "", ("Decline", "R e s u m e", _bg.MenuClose));
        Bind(menu.SelfAndDescendants().First(o => o.Name == "Decline"), nameof(flow.Background.MenuClose));
        return menu;
    }

    /// <summary>"MenuPopup" and "MenuClose": the menu panel scales in and fades out.</summary>
    private void MenuClip(string trigger)
    {
        _menuClip?.Stop();
        if (trigger == Triggers.MenuPopup)
        {
            MenuPanel.ActiveSelf = true;
            _menuClip = Run(Tween.Run(_scene.Clock, 6.5f, Easing.Out, p =>
            {
                MenuPanel.Alpha = p;
                MenuPanel.GetChild(0).LocalScale = new Vector3(Tween.Lerp(0.7f, 1f, p), Tween.Lerp(0.7f, 1f, p), 1);
            }));
            return;
        }
        float from = MenuPanel.Alpha;
        _menuClip = Run(Then(Tween.Run(_scene.Clock, 6.5f, p => MenuPanel.Alpha = Tween.Lerp(from, 0, p)), () => MenuPanel.ActiveSelf = false));
    }

    /// <summary>Drags the level scroller by this many design units (positive moves the content up); false when it is not on screen.</summary>
    public bool ScrollBy(float units) => false;

    /// <summary>Turns the mouse wheel over the level scroller by this many notches; false when it is not on screen.</summary>
    public bool WheelBy(float notches) => false;
}
