using System.Diagnostics;
using GravityLanes.App.Render;
using GravityLanes.App.Tools.Harness;
using GravityLanes.App.Window;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using Raylib_cs;

namespace GravityLanes.App.Tools;

/// <summary>
/// What one frame costs: the processor time of an update and a draw in the middle of a turn on level
/// 190, beside a bare window that clears and draws one line of text, in one window of the game's own
/// settings, in one run. Processor time of the whole process, so a software renderer's threads count.
/// </summary>
public static class FrameBench
{
    public const int Width = 600, Height = 1000;
    public const double Goal = 1.5;

    /// <summary>Mid-turn: processor ms per frame drawn back to back. Settled: processor ms per display frame at 60 a second.</summary>
    public sealed record Result(double BareMs, double GameMs, int Frames, double BareSettledMs, double GameSettledMs)
    {
        public double Ratio => GameMs / BareMs;
        public double SettledRatio => GameSettledMs / BareSettledMs;
    }

    public const double SettledGoal = 1.0;
    private const double Display = 1.0 / 60;

    public static Result? Run(LevelTable table, int frames, TextWriter stderr)
    {
        if (!DisplayCheck.HasDisplay())
        {
            stderr.WriteLine("bench: no display, so the frame is not measured (run it under xvfb-run to measure a software-rendered frame)");
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Gravity Lanes bench");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("bench: the window could not be opened, so the frame is not measured");
            return null;
        }
        try
        {
            Raylib.SetTargetFPS(0);
            return Measured(table, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Both figures in the open window: mid-turn, frames drawn back to back; then settled, at the display's pace.</summary>
    private static Result Measured(LevelTable table, int frames)
    {
        using var fonts = new FontCache(FontCache.DefaultDirectory);
        var painter = new RaylibPainter(fonts);
        var renderer = new SceneRenderer();
        var game = MidTurn(table);
        var world = game.World;

        using var picture = new WorldPicture(painter, fonts, renderer);
        void GameFrame()
        {
            // Time stands still mid-turn, so every frame draws the same moment of the glide.
            world.Frame(0f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            picture.Draw(world, Width, Height);
            Raylib.EndDrawing();
        }

        // Warm both up, then take the better of three runs of each, alternating.
        Measure(BareFrame, frames / 4);
        Measure(GameFrame, frames / 4);
        double bare = double.MaxValue, drawn = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            bare = Math.Min(bare, Measure(BareFrame, frames));
            drawn = Math.Min(drawn, Measure(GameFrame, frames));
        }
        var (bareSettled, gameSettled) = Settled(game, picture);
        return new Result(bare, drawn, frames, bareSettled, gameSettled);
    }

    /// <summary>Level 190 in the middle of its first placement: the placed magnet half way.</summary>
    private static ScriptedGame MidTurn(LevelTable table)
    {
        var game = new ScriptedGame(new GameWorld(table));
        game.World.OpenLevel(190);
        game.Settle();
        var step = LevelFormat.SplitHints(table.Row(190).Hints)[0];
        game.Run("tap " + step[..2]);
        game.Run("tap " + step.Substring(2, 2));
        game.Frames(8);   // the placed magnet is half way
        return game;
    }

    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("Gravity Lanes", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Settled: the turn played out, then two seconds at the display's pace, the bare window drawing every
    /// frame and the game drawing what its window would draw.
    /// </summary>
    private static (double Bare, double Game) Settled(ScriptedGame game, WorldPicture picture)
    {
        game.Settle();
        var world = game.World;
        var policy = new RedrawPolicy();
        var clock = Stopwatch.StartNew();
        void SettledTick()
        {
            double start = clock.Elapsed.TotalSeconds;
            world.Frame((float)Display);
            if (policy.ShouldDraw(world, start, input: false, (Width, Height)))
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                picture.Draw(world, Width, Height);
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.PollInputEvents();
            }
            double left = Display - (clock.Elapsed.TotalSeconds - start);
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
        void BareTick()
        {
            double start = clock.Elapsed.TotalSeconds;
            BareFrame();
            double left = Display - (clock.Elapsed.TotalSeconds - start);
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
        return (Measure(BareTick, 120), Measure(SettledTick, 120));
    }

    /// <summary>Processor milliseconds per frame over <paramref name="frames"/> frames.</summary>
    private static double Measure(Action frame, int frames)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.TotalProcessorTime;
        for (int i = 0; i < frames; i++) frame();
        process.Refresh();
        return (process.TotalProcessorTime - before).TotalMilliseconds / Math.Max(frames, 1);
    }
}
