/*
 * Plays the game to the credit window, presses its controls and compares the clipboard, the note
 * and the links handed to the desktop with what each press should leave. Credits opens the window
 * and can first register link schemes on the recording desktop, which is how a test pretends that
 * an app is installed. The sharing test with a banner goes round the window and calls Share
 * itself, and the last test checks the link filter without a game.
 */
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Services;

/// <summary>The ways out of the game in the credit window: the recommendation to the clipboard, the store's page, the maker's pages.</summary>
public class ShareAndLinkTests
{
    /// <summary>
    /// The schemes go in before any press, so that they are known when a link is chosen. Each press
    /// is settled before the next, because the second one needs the menu that the first one opens.
    /// </summary>
    private static Play Credits(params string[] schemes)
    {
        var play = Play.At(12);
        foreach (var s in schemes) Desktop(play).Schemes.Add(s);
        play.Do("press menu").Settle().Do("press LevelMenuPopup 2").Settle();
        play.State();
        return play;
    }

    /// <summary>
    /// The cast holds only while the game under test runs on a RecordingDesktop; with another
    /// desktop it throws here.
    /// </summary>
    private static RecordingDesktop Desktop(Play play) => (RecordingDesktop)play.World.Controllers.Links.Desktop;

    [Fact]
    public void Share_puts_the_recommendation_with_the_stores_page_on_the_clipboard_and_says_so()
    {
        var play = Credits();
        play.Do("press Share");
        var s = play.State();
        Assert.Equal("Hi! Check out the new concept logical puzzle game on Google PlayStore! #GravityLanes https://gravitylanes.example/store/apps/details?id=com.gravitylanes.game", s.Clipboard);
        Assert.Equal("C o p i e d !   P a s t e   i t   t o   s h a r e", s.Note);
        // The copied text holds the store's address, yet sharing must not open that page.
        Assert.Empty(s.Links);
        // The note goes by itself.
        play.Frames(60 * 3 + 30);
        Assert.Equal("", play.State().Note);
    }

    [Fact]
    public void Sharing_while_a_message_is_in_leaves_press_anywhere_on_the_banner_until_it_is_taken_out()
    {
        // The menu takes the banner away when it opens; the share is asked for directly while level 12's congratulation is in.
        var play = Play.At(12, (StoreKeys.LevelOpened, 12)).Solve();
        // Without a message already in, the last two checks would say nothing about sharing on top
        // of one.
        Assert.NotEqual("", play.State().Banner);
        play.World.Controllers.Links.Share();
        play.Frames(600);
        // 600 frames is far longer than the 210 after which the copied note is gone, so this text
        // does not time out.
        Assert.Equal(Texts.ShareContinue, play.State().Banner);
        Assert.Equal("", play.State().Blinking);
    }

    /// <summary>
    /// The two Rating rows differ only in the "market" scheme: with it the store app's link is
    /// expected, without it the web page.
    /// </summary>
    public static TheoryData<string, string[], string> Links => new()
    {
        // the control, the link schemes some program opens, the link handed over
        { "Rating", new string[0], "https://gravitylanes.example/store/apps/details?id=com.gravitylanes.game" },
        { "Rating", new[] { "market" }, "market://details?id=com.gravitylanes.game" },
        { "Instagram", new string[0], GameLinks.PhotoPage },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Rate_and_photos_open_their_page_at_once_in_the_app_that_takes_it_else_on_the_web(string control, string[] schemes, string link)
    {
        var play = Credits(schemes);
        play.Do("press " + control);
        // Comparing the whole array also rules out a second link, and no wait stands between the
        // press and this check.
        Assert.Equal(new[] { link }, play.State().Links);
    }

    [Fact]
    public void News_without_its_app_opens_the_web_page_a_second_later()
    {
        var play = Credits();
        // The waits of 50 and then 20 bracket the delay: no link yet at 50, the web page by 70.
        play.Do("press Fbpage; wait 50");
        Assert.Empty(play.State().Links);
        play.Do("wait 20");
        Assert.Equal(new[] { GameLinks.NewsWeb }, play.State().Links);
    }

    [Theory]
    [InlineData(true, new[] { GameLinks.NewsApp })]
    [InlineData(false, new[] { GameLinks.NewsApp, GameLinks.NewsWeb })]
    public void News_with_its_app_opens_the_web_page_only_when_the_app_did_not_take_the_screen(bool appTookScreen, string[] opened)
    {
        var play = Credits("fb");
        // An earlier trip away from the game does not count for this press.
        play.Do("pause; resume; press Fbpage; wait 10");
        // A pause after the press stands for the app coming to the front; the pause before the
        // press must not be taken for it.
        if (appTookScreen) play.Do("pause; wait 20; resume");
        // Even without the trip away, 10 + 60 passes the 70 by which the web page is due, so a
        // missing page is not merely late.
        play.Do("wait 60");
        Assert.Equal(opened, play.State().Links);
    }

    /// <summary>
    /// App schemes pass as well as web ones. Refused are a leading dash, even with a scheme and
    /// host behind it, a space or line break anywhere, a missing scheme and the empty string.
    /// </summary>
    [Theory]
    [InlineData("https://gravitylanes.example/news", true)]
    [InlineData("market://details?id=com.gravitylanes.game", true)]
    [InlineData("fb://page/104857600123456", true)]
    [InlineData("--help", false)]
    [InlineData("-https://x.example", false)]
    [InlineData("https://x.example/a b", false)]
    [InlineData("https://x.example/\n--new-window", false)]
    [InlineData("no-scheme.example/page", false)]
    [InlineData("", false)]
    public void Only_a_plain_absolute_address_is_ever_handed_to_the_desktop(string link, bool safe) =>
        Assert.Equal(safe, GameLinks.IsSafe(link));
}
