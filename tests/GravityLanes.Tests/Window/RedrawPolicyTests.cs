/*
 * Checks when the redraw policy lets a frame be skipped, against a real scripted game and a
 * hand-driven clock. SettledOn gives a board at rest; Drawn then steps game and clock together and
 * counts the frames the policy asks for.
 */
using GravityLanes.App.Tools.Harness;
using GravityLanes.App.Window;
using GravityLanes.Game.flow;

namespace GravityLanes.Tests.Window;

public class RedrawPolicyTests
{
    private const double Tick = 1.0 / 60;

    private static ScriptedGame SettledOn(int level)
    {
        var game = new ScriptedGame(new GameWorld(Tables.BuiltIn));
        game.World.OpenLevel(level);
        Assert.True(game.Settle());
        return game;
    }

    /// <summary>Runs the policy over so many display frames, the game moving on a frame each; how many were drawn.</summary>
    private static int Drawn(ScriptedGame game, RedrawPolicy policy, ref double now, int frames, Func<int, bool>? input = null, (int, int)? size = null)
    {
        // The clock is passed by reference so that it runs on from one call to the next, as the
        // policy compares times across calls.
        int drawn = 0;
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            if (policy.ShouldDraw(game.World, now, input?.Invoke(i) ?? false, size ?? (600, 1000))) drawn++;
            now += Tick;
        }
        return drawn;
    }

    [Fact]
    public void A_board_at_rest_is_drawn_eight_times_a_second_and_input_brings_every_frame_back_for_a_while()
    {
        var game = SettledOn(190);
        var policy = new RedrawPolicy();
        double now = 0;
        // These frames are run off uncounted, so that the start doesn't distort the counts below.
        Drawn(game, policy, ref now, 30);
        // 120 frames at 60 a second last two seconds; eight draws a second make 16, give or take
        // one.
        Assert.InRange(Drawn(game, policy, ref now, 120), 15, 17);   // two seconds of ambient motion
        Assert.Equal(30, Drawn(game, policy, ref now, 30, input: i => i == 0));   // the half second after a touch
        // A new window size is drawn at once.
        var before = now;
        Drawn(game, policy, ref now, 2);
        Assert.True(policy.ShouldDraw(game.World, now, false, (800, 1000)));
        Assert.True(now > before);
    }

    [Fact]
    public void Every_frame_of_a_placement_is_drawn_until_the_board_is_at_rest_again()
    {
        var game = SettledOn(2);
        var policy = new RedrawPolicy();
        double now = 0;
        Drawn(game, policy, ref now, 60);
        game.Run("tap 31");
        game.Run("tap 32");
        int frames = 0;
        while (frames < 600)
        {
            game.Frame();
            // The first frame at rest ends the loop before the policy is asked, so it needn't be
            // drawn.
            if (!game.World.Busy) break;
            Assert.True(policy.ShouldDraw(game.World, now, false, (600, 1000)), $"frame {frames} of the turn was not drawn");
            now += Tick;
            frames++;
        }
        // Fewer than 10 frames would mean the turn was hardly seen; 600 means it never came to
        // rest.
        Assert.InRange(frames, 10, 599);
    }
}
