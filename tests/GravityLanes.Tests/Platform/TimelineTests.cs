/*
 * Checks when the game counts as waiting and when it takes input, by stepping a scene in fixed
 * frames and comparing a string of states. The timeline cases start routines, holds and tracks on
 * a new scene, and one theory reads Busy before each frame. The input tests drive an InputControl
 * without a scene and look at its gates after each step. Both halves rest on the same rule: a hold
 * counts until it is released, and releasing it again changes nothing.
 */
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

/// <summary>
/// The world's timeline: what the player waits for holds it busy from the moment it is scheduled until
/// its last frame, and nothing else does. Each case schedules its work, then the timeline is asked
/// before the first frame and after every frame: 'B' busy, '.' not.
/// </summary>
public sealed class TimelineTests
{
    private const float Dt = 0.25f; // exact in binary, so a 1 s tween takes four frames

    private static IEnumerator<Wait?> Waits(Wait wait)
    {
        yield return wait;
    }

    /// <summary>A one-second tween that records the fraction each frame applies.</summary>
    private static IEnumerator<Wait?> Clip(Scene scene, List<float> applied) =>
        Tween.Run(scene.Clock, 1f, applied.Add).GetEnumerator();

    /// <summary>
    /// Yields null n times, which is n frames of waiting; with Then it places an action on a chosen
    /// frame.
    /// </summary>
    private static IEnumerable<Wait?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>
    /// Attribute arguments must be constants, so InlineData carries a name and this table turns it
    /// into the work to schedule. A name missing here fails the case with a KeyNotFoundException.
    /// </summary>
    public static readonly Dictionary<string, Action<Scene>> Cases = new()
    {
        ["a held clip until its last frame"] = s => s.Routines.Start(Clip(s, new()), holds: true),
        ["a clip nobody waits for"] = s => s.Routines.Start(Clip(s, new())),
        ["a held wait of half a second"] = s => s.Routines.Start(Waits(Wait.ForSeconds(0.5)), holds: true),
        ["a twinkle's wait, not held"] = s => s.Routines.Start(Waits(Wait.ForSeconds(0.5))),
        ["a held clip stopped after a frame"] = s =>
        {
            // The second routine is not held, so it cannot keep the timeline busy itself; it stops
            // the clip during frame 1, hence one B.
            var clip = s.Routines.Start(Clip(s, new()), holds: true);
            s.Routines.Start(Then(Frames(1), clip.Stop).GetEnumerator());
        },
        ["a held clip whose owner goes after a frame"] = s =>
        {
            var owner = s.Create("board");
            s.Routines.Start(Clip(s, new()), owner, holds: true);
            s.Routines.Start(Then(Frames(1), () => s.Destroy(owner)).GetEnumerator());
        },
        ["a track's routine, then every routine stopped"] = s =>
        {
            // The routine is started without holds: true, so the B's come from the hold the track
            // takes while it runs. StopAll cuts it off after two of its ten frames, and the hold
            // must go with it.
            var track = new Track(s.Routines, "entrance");
            s.Routines.Start(track.Run(Frames(10)).GetEnumerator());
            s.Routines.Start(Then(Frames(2), s.Routines.StopAll).GetEnumerator());
        },
        ["a hold released after two frames, twice"] = s =>
        {
            var hold = s.Routines.Hold("level change");
            // The second Release must be harmless, since the same hold may be let go from two
            // places.
            s.Routines.Start(Then(Frames(2), () => { hold.Release(); hold.Release(); }).GetEnumerator());
        },
        ["a standing wait for as long as a panel shows"] = s =>
        {
            var panel = s.Create("panel");
            panel.ActiveSelf = false;
            // The condition is asked anew whenever Busy is read: the panel shows after frame 1 and
            // hides after frame 3, which gives .BB.. without any release.
            s.Routines.HoldWhile("panel", () => panel.ActiveSelf);
            s.Routines.Start(Then(Frames(1), () => panel.ActiveSelf = true).GetEnumerator());
            s.Routines.Start(Then(Frames(3), () => panel.ActiveSelf = false).GetEnumerator());
        },
    };

    /// <summary>
    /// Position i of the expected string is the state after i frames. Half a second is two frames
    /// of 0.25 s, so the held wait is busy at 0 and 1 and free at 2: BB...
    /// </summary>
    [Theory]
    [InlineData("a held clip until its last frame", "BBBBB..")]
    [InlineData("a clip nobody waits for", ".......")]
    [InlineData("a held wait of half a second", "BB...")]
    [InlineData("a twinkle's wait, not held", ".....")]
    [InlineData("a held clip stopped after a frame", "B....")]
    [InlineData("a held clip whose owner goes after a frame", "B....")]
    [InlineData("a track's routine, then every routine stopped", "BB...")]
    [InlineData("a hold released after two frames, twice", "BB...")]
    [InlineData("a standing wait for as long as a panel shows", ".BB..")]
    public void The_timeline_is_busy_while_something_the_player_waits_for_is_scheduled(string name, string expected)
    {
        var scene = new Scene();
        Cases[name](scene);
        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < expected.Length; frame++)
        {
            // Busy is read before the frame runs, so the first letter shows that scheduling alone
            // already holds the timeline.
            seen.Append(scene.Routines.Busy ? 'B' : '.');
            scene.Frame(Dt);
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void A_held_clip_stops_holding_on_the_frame_that_applies_its_end_value()
    {
        var scene = new Scene();
        var applied = new List<float>();
        scene.Routines.Start(Clip(scene, applied), holds: true);
        for (int frame = 0; frame < 8; frame++)
        {
            // This reads applied before any frame has run, so it also needs Start to run the clip
            // up to its first yield at once.
            Assert.Equal(applied[^1] < 1f, scene.Routines.Busy);
            scene.Frame(Dt);
        }
        // Without this a clip that never ended would pass, because the loop only compares Busy
        // with the fraction.
        Assert.Equal(1f, applied[^1]);
    }

    [Fact]
    public void Two_tracks_count_their_own_holds_and_the_timeline_names_what_it_waits_for()
    {
        var scene = new Scene();
        var menu = new Track(scene.Routines, "menu fading");
        var change = new Track(scene.Routines, "level change");
        var a = menu.Hold();
        var b = menu.Hold();
        var c = change.Hold();
        a.Release();
        // Were the second release counted, it would use up b's hold and the menu track would be
        // free too early.
        a.Release();
        Assert.True(menu.Busy);
        // The names come in the order the tracks took their holds, and one entry is left for the
        // menu although it was held twice.
        Assert.Equal(new[] { "menu fading", "level change" }, scene.Routines.Waits);
        b.Release();
        Assert.False(menu.Busy);
        Assert.True(change.Busy && scene.Routines.Busy);
        // Dispose releases a hold just as Release does, so a hold can live in a using statement.
        c.Dispose();
        Assert.False(scene.Routines.Busy);
        Assert.Empty(scene.Routines.Waits);
    }

    /// <summary>
    /// Runs the action on the frame that finds the first sequence finished: after Frames(2) that is
    /// during the second frame, because Start already ran to the first yield.
    /// </summary>
    private static IEnumerable<Wait?> Then(IEnumerable<Wait?> first, Action after)
    {
        foreach (var w in first) yield return w;
        after();
    }

    /// <summary>
    /// Input holds on one gate, one step at a time: "+a" holds as a, "-a" releases a, "off" and "on"
    /// throw the switch. After each step the gate is open ('o') or closed ('x').
    /// </summary>
    [Theory]
    [InlineData("+a -a", "xo")]
    [InlineData("+a +b -a -b", "xxxo")]
    [InlineData("+a -a -a +b", "xoox")]
    [InlineData("+a off -a on", "xxxo")]
    [InlineData("off +a on -a", "xxxo")]
    public void Input_holds_nest_and_the_gate_opens_when_the_last_one_goes(string steps, string expected)
    {
        var control = new InputControl();
        var gate = control.Interface;
        var holds = new Dictionary<string, InputHold>();
        var seen = new System.Text.StringBuilder();
        foreach (var step in steps.Split(' '))
        {
            if (step == "on" || step == "off") control.SetInterface(step == "on");
            else if (step[0] == '+') holds[step[1..]] = control.Hold(gate, step[1..]);
            else holds[step[1..]].Release();
            // In "+a -a -a +b" a plain counter would fall to -1 and b would bring it back to 0,
            // leaving the gate open; the expected last letter is x. In the two cases with off,
            // neither the switch nor the hold may override the other.
            seen.Append(gate.Open ? 'o' : 'x');
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void The_board_gate_is_the_gate_of_the_board_that_took_it_and_holds_stay_with_their_gate()
    {
        var control = new InputControl();
        var first = new InputGate("board", open: false);
        var second = new InputGate("board", open: false);
        control.UseBoardGate(first);
        control.SetBoard(true);
        // The hold is bound to the gate that was the board's at this moment, not to whatever Board
        // returns later.
        var held = control.Hold(control.Board, "glide");
        control.UseBoardGate(second);
        control.SetBoard(true);
        Assert.False(first.Open);
        Assert.True(second.Open && control.Board == second);
        held.Release();
        // The first gate was switched on before it was replaced and has kept that state, so its
        // last hold going opens it.
        Assert.True(first.Open);
    }
}
