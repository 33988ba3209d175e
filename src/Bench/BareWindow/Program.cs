using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The bench's reference: a bare window opened the way the game opens its own, clearing and drawing one line of
// text every frame at the display's pace.
//   first-frame       prints "first-frame" once its first frame is shown, then ends
//   frames N          draws N frames, then prints the processor milliseconds a frame took
//   run               draws until it is stopped (the bench reads its memory and processor time from outside)
const int width = 600, height = 1000;
const double tick = 1.0 / 60;

string mode = args.Length > 0 ? args[0] : "run";
int frames = mode == "frames" && args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;
if (mode is not ("first-frame" or "run") && frames == 0)
{
    Console.Error.WriteLine("usage: gravity-lanes-bare [first-frame | frames N | run]");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Gravity Lanes bare window");
if (!Raylib.IsWindowReady()) return 3;
Raylib.SetTargetFPS(0);

void Frame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawText("Gravity Lanes", 20, 20, 20, Color.White);
    Raylib.EndDrawing();
}

var clock = Stopwatch.StartNew();
// One frame at the display's pace: drawn, then the rest of the tick slept.
void Paced()
{
    double start = clock.Elapsed.TotalSeconds;
    Frame();
    double left = tick - (clock.Elapsed.TotalSeconds - start);
    if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
}

if (mode == "first-frame")
{
    Frame();
    Console.Out.WriteLine("first-frame");
    Console.Out.Flush();
}
else if (mode == "frames")
{
    for (int i = 0; i < 30; i++) Paced();
    var before = Process.GetCurrentProcess().TotalProcessorTime;
    for (int i = 0; i < frames; i++) Paced();
    var spent = Process.GetCurrentProcess().TotalProcessorTime - before;
    Console.Out.WriteLine((spent.TotalMilliseconds / frames).ToString("F3", CultureInfo.InvariantCulture));
}
else
{
    while (!Raylib.WindowShouldClose()) Paced();
}
Raylib.CloseWindow();
return 0;
