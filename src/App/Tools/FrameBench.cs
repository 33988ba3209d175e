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
    public const double Goal = 1.2;

    public sealed record Result(double BareMs, double GameMs, int Frames)
    {
        public double Ratio => GameMs / BareMs;
    }

    public static Result? Run(int frames, TextWriter stderr)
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
            using var fonts = new FontCache(FontCache.DefaultDirectory);
            var painter = new RaylibPainter(fonts);
            var renderer = new SceneRenderer();

            var game = new ScriptedGame(new GameWorld());
            game.World.OpenLevel(190);
            game.Settle();
            var step = LevelFormat.SplitHints(LevelData.Row(190).hiM)[0];
            game.Run("tap " + step[..2]);
            game.Run("tap " + step.Substring(2, 2));
            game.Frames(8);   // the placed magnet is half way
            var world = game.World;

            void BareFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawText("Gravity Lanes", 20, 20, 20, Color.White);
                Raylib.EndDrawing();
            }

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
            return new Result(bare, drawn, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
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
