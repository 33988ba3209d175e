using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// The state line a script prints stays the same, byte for byte, at a few moments of a few games: the lines
/// in StateLines.txt were printed by the game at those moments, and scripts and tools read them as they are.
/// </summary>
public class StateLineTests
{
    private static readonly Dictionary<string, Func<Play>> Moments = new()
    {
        ["level 1 at rest"] = () => Play.At(1),
        ["a magnet picked"] = () => Play.At(1).Do("tap " + Play.Steps(1)[0][..2]),
        ["level 1 solved"] = () => Play.At(1).Solve(),
        ["the level wheel"] = () => Play.At(12, (StoreKeys.LevelOpened, 12)).Do("press menu").Settle(),
        ["the first start"] = () => Play.FirstStart(Play.Now),
        ["the free hint counting down"] = () => Play.Clocked(45, TimeSpan.FromHours(2)).Do("press Hint"),
        ["signed in with trophies"] = () =>
        {
            var play = Play.Starting(12, w =>
            {
                w.Store.SetInt(LocalProfileService.ScoreKey, 7);
                w.Store.SetString(LocalProfileService.AchievementsKey, "1=2025-02-01 09:30:00;3=2025-02-02 09:30:00");
            }, (StoreKeys.LevelOpened, 30));
            return play.Settle().Do("press MenuPopup; settle; press GPGButton true; settle");
        },
        ["shared and rated"] = () => Play.At(12).Do("press menu").Settle().Do("press LevelMenuPopup 2").Settle().Do("press Share; press Rating"),
        ["a desktop that keeps nothing"] = () => Play.Starting(3, w => w.Controllers.Links.UseDesktop(new ForgetfulDesktop())).Settle(),
        ["a stored text to escape"] = () =>
        {
            var play = Play.At(3);
            play.Store.SetString(StoreKeys.HintTimer, "a<b> & 'c' \"d\" é\\ü\t+");
            return play;
        },
    };

    public static TheoryData<string> Names => new(Moments.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void The_state_line_is_the_one_the_game_printed_at_the_same_moment(string moment)
    {
        var printed = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Flow", "StateLines.txt"))
            .Select(l => l.Split('\t', 2))
            .Single(p => p[0] == moment)[1];
        Assert.Equal(printed, Moments[moment]().Game.State());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_state_line_read_back_writes_the_same_line(string moment)
    {
        var printed = Moments[moment]().Game.State();
        Assert.Equal(printed, ScriptState.Read(printed).ToLine());
    }

    /// <summary>A desktop that keeps no clipboard and no links for the state line to show.</summary>
    private sealed class ForgetfulDesktop : IDesktop
    {
        public void CopyText(string text) { }
        public string? PasteText() => null;
        public bool HasHandler(string link) => false;
        public string? Open(string link) => null;
    }
}
