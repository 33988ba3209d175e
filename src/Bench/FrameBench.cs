using System.Diagnostics;
using GravityLanes.App.Render;
using GravityLanes.App.Tools.Harness;
using GravityLanes.App.Window;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using Raylib_cs;

namespace GravityLanes.App.Tools;

/// <summary>
/// What a drawn frame costs: the processor time of every frame of whole glides on level 190, each frame a step
/// of the world and its drawing at the display's pace, in the game's own renderer; beside the bare window, a
/// process of its own, drawing as many frames at the same pace. Processor time of the whole process, so a
/// software renderer's threads count.
/// </summary>
public static class FrameBench
{
    public const int Width = 600, Height = 1000;
    public const double Goal = 2;
    public const int Glides = 8;
    private const double Tick = 1.0 / 60;

    /// <summary>Processor ms per frame: the game's over the glides, the bare window's; and the frames the glides took.</summary>
    public sealed record Result(double GameMs, double BareMs, int Frames, int Paints)
    {
        public double Ratio => GameMs / BareMs;
    }

    public static Result? Run(LevelTable table, Processes programs, TextWriter stderr)
    {
        var game = Glide(table, stderr);
        if (game == null) return null;
        using var bare = programs.Start(programs.Bare, ["frames", Math.Max(game.Value.Frames, 120).ToString()]);
        var answer = bare.StandardOutput.ReadToEnd();
        bare.WaitForExit();
        if (bare.ExitCode != 0 || !double.TryParse(answer.Trim(), System.Globalization.CultureInfo.InvariantCulture, out double bareMs))
        {
            stderr.WriteLine($"bench: the bare window did not draw its frames (exit {bare.ExitCode}), so the frame is not measured");
            return null;
        }
        return new Result(game.Value.Ms, bareMs, game.Value.Frames, game.Value.Paints);
    }

    /// <summary>The game's glides in a window of its own: processor ms per frame, and the frames.</summary>
    private static (double Ms, int Frames, int Paints)? Glide(LevelTable table, TextWriter stderr)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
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
            using var picture = new WorldPicture(new RaylibPainter(fonts), fonts, new SceneRenderer());
            var game = new ScriptedGame(new GameWorld(table));
            var step = LevelFormat.SplitHints(table.Row(190).Hints)[0];
            var clock = Stopwatch.StartNew();
            void Frame()
            {
                double start = clock.Elapsed.TotalSeconds;
                game.Frame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                picture.Draw(game.World, Width, Height);
                Raylib.EndDrawing();
                double left = Tick - (clock.Elapsed.TotalSeconds - start);
                if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            }
            // One glide to warm up, then the glides measured; each from level 190 at rest, its first placement played out.
            double spent = 0;
            int frames = 0, paints = 0;
            for (int glide = 0; glide <= Glides; glide++)
            {
                game.World.OpenLevel(190);
                game.Settle();
                for (int i = 0; i < 10; i++) Frame();
                game.Run("tap " + step[..2]);
                game.Run("tap " + step.Substring(2, 4 - 2));
                var before = Processor();
                int drawn = 0, painted = picture.Layer.Paints;
                for (; drawn < ScriptedGame.MaxSettleFrames && (drawn == 0 || game.World.Busy); drawn++) Frame();
                if (glide == 0) continue;
                spent += Processor() - before;
                frames += drawn;
                paints += picture.Layer.Paints - painted;
            }
            return (spent / frames, frames, paints);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The still picture held against drawing everything: two glides on level 190 in a window of each size,
    /// every frame drawn both ways; the most pixels of a frame that differ (by more than 2 of 255 in a colour)
    /// at each size. Only the slow life may differ (stars, spirals, breathing rings): it is painted 8 times a second.
    /// </summary>
    public static IReadOnlyList<(int W, int H, int Pixels)> Compare(LevelTable table, IEnumerable<(int W, int H)> sizes)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Gravity Lanes bench");
        var worst = new List<(int, int, int)>();
        try
        {
            Raylib.SetTargetFPS(0);
            using var fonts = new FontCache(FontCache.DefaultDirectory);
            var painter = new RaylibPainter(fonts);
            using var layered = new WorldPicture(painter, fonts, new SceneRenderer());
            using var plain = new WorldPicture(painter, fonts, new SceneRenderer()) { Layered = false };
            var hints = LevelFormat.SplitHints(table.Row(190).Hints);
            foreach (var (w, h) in sizes)
            {
                Raylib.SetWindowSize(w, h);
                for (int i = 0; i < 3; i++) Drawn(() => { });
                var game = new ScriptedGame(new GameWorld(table));
                game.World.OpenLevel(190);
                int most = 0;
                for (int frame = 0; frame < 300; frame++)
                {
                    if (frame is 60 or 180) Place(game, hints[frame / 120]);
                    game.Frame();
                    var a = Drawn(() => layered.Draw(game.World, w, h));
                    var b = Drawn(() => plain.Draw(game.World, w, h));
                    most = Math.Max(most, Differing(a, b));
                    Raylib.UnloadImage(a);
                    Raylib.UnloadImage(b);
                }
                worst.Add((w, h, most));
            }
            return worst;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Place(ScriptedGame game, string step)
    {
        game.Run("tap " + step[..2]);
        game.Run("tap " + step.Substring(2, 2));
    }

    /// <summary>One frame drawn, and what it put on screen.</summary>
    private static Image Drawn(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    private static unsafe int Differing(Image a, Image b)
    {
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        int n = a.Width * a.Height, differ = 0;
        for (int i = 0; i < 4 * n; i += 4)
            if (Math.Abs(pa[i] - pb[i]) > 2 || Math.Abs(pa[i + 1] - pb[i + 1]) > 2 || Math.Abs(pa[i + 2] - pb[i + 2]) > 2) differ++;
        return differ;
    }

    private static double Processor()
    {
        using var process = Process.GetCurrentProcess();
        return Processes.ProcessorSeconds(process)!.Value * 1000;
    }
}
