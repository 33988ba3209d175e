using System.Numerics;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.App.Window;

/// <summary>What autoplay does on a frame: nothing, a tap at a point of the canvas, a picture, or the end.</summary>
public abstract record AutoStep
{
    public sealed record Wait : AutoStep;
    public sealed record Tap(Vector2 At) : AutoStep;
    public sealed record Shot(string Name) : AutoStep;
    public sealed record Done(int ExitCode, string Message) : AutoStep;

    public static readonly Wait Frame = new();
}

/// <summary>
/// Plays a run of levels in the window from their hint steps, as a player would: taps on the magnet
/// and on the cell, through the window's own pointer input, the title card tapped away, offers
/// declined, and on to the next level. One step a frame.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>A level that takes longer than this many frames has gone wrong.</summary>
    public const int FramesPerLevel = 3600;
    /// <summary>Frames after a drop at which the glide is pictured.</summary>
    private const int GlideShotFrame = 5;

    private readonly GameWorld _world;
    private readonly IEnumerator<AutoStep> _script;

    public Autoplayer(GameWorld world, int from, int to)
    {
        _world = world;
        From = from;
        To = to;
        _script = Script().GetEnumerator();
    }

    public int From { get; }
    public int To { get; }

    /// <summary>This frame's step; the same Done once the run is over.</summary>
    public AutoStep Next() => _script.MoveNext() ? _script.Current : new AutoStep.Done(1, "autoplay stopped unexpectedly");

    private GameControllers Bg => _world.Controllers;

    /// <summary>The board takes presses: nothing under way, no panel or card over it, both gates open.</summary>
    private bool Ready(int level) =>
        _world.Level == level && _world.Board is { Started: true } && !_world.Busy && !Bg.Title.Showing &&
        _world.Interface.Offers.All(o => !o.ActiveSelf) && !Bg.Panels.Waiting && Bg.Gates.Interface.Open && Bg.Gates.Board.Open;

    private IEnumerable<AutoStep> Script()
    {
        for (int level = From; level <= To; level++)
        {
            int budget = FramesPerLevel;
            foreach (var step in UntilReady(level))
            {
                if (--budget < 0) { yield return Fail(level, "did not become ready"); yield break; }
                yield return step;
            }
            yield return new AutoStep.Shot(ShotName(level, "start"));

            var hints = LevelFormat.SplitHints(_world.Table.Row(level).Hints);
            for (int i = 0; i < hints.Count; i++)
            {
                while (!Ready(level))
                {
                    if (--budget < 0 || _world.Board is { Finished: true }) { yield return Fail(level, $"could not play hint step {i + 1}"); yield break; }
                    yield return AutoStep.Frame;
                }
                yield return Tap(hints[i][..2]);
                yield return AutoStep.Frame;
                yield return Tap(hints[i].Substring(2, 2));
                if (i == 0)
                {
                    for (int f = 0; f < GlideShotFrame; f++) yield return AutoStep.Frame;
                    yield return new AutoStep.Shot(ShotName(level, "glide"));
                }
            }

            // Solved: the closing sequence plays and the congratulation comes in.
            while (!(_world.Board is { Finished: true } && _world.Interface.WayOnShown && !_world.Busy))
            {
                if (--budget < 0) { yield return Fail(level, "was not solved by its hint steps"); yield break; }
                yield return AutoStep.Frame;
            }
            yield return new AutoStep.Shot(ShotName(level, "solved"));
            Log.Info($"autoplay: level {level} solved");
            if (level < To) yield return new AutoStep.Tap(ScriptedGame.PointOf(_world.Interface.Continue.GetChild(0)));
        }
        yield return new AutoStep.Done(0, $"autoplay: levels {From} to {To} solved");
    }

    /// <summary>Waits for the level's board to take presses, tapping the title card on and declining offers.</summary>
    private IEnumerable<AutoStep> UntilReady(int level)
    {
        while (!Ready(level))
        {
            if (Bg.Title.Showing && Bg.Title.ZoomSpeed == 1)
            {
                yield return new AutoStep.Tap(Vector2.Zero);
                continue;
            }
            var offer = _world.Interface.Offers.FirstOrDefault(o => o.ActiveSelf && o != _world.Interface.TitleCard);
            var decline = offer?.SelfAndDescendants().FirstOrDefault(o => o.Name == "Decline" && o.ActiveInHierarchy);
            if (decline != null && Bg.Gates.Interface.Open && !_world.Busy)
            {
                yield return new AutoStep.Tap(ScriptedGame.PointOf(decline));
                continue;
            }
            yield return AutoStep.Frame;
        }
    }

    private AutoStep Tap(string code) =>
        _world.Board is { } board ? new AutoStep.Tap(ScriptedGame.CellPointOf(board, code)) : AutoStep.Frame;

    private static AutoStep Fail(int level, string what) => new AutoStep.Done(1, $"autoplay: level {level} {what}");

    /// <summary>The moments of a level that autoplay pictures, in the order it takes them.</summary>
    public static readonly string[] Moments = { "start", "glide", "solved" };

    public static string ShotName(int level, string moment) => $"level-{level:D3}-{moment}.png";
}
