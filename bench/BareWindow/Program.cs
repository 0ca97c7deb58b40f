using Raylib_cs;

// The yardstick for the desktop app: the least a Raylib-cs window showing a similar screen costs.
// Usage: Easel.BareWindow [--frames N] [--wait-events | --poll]
// --poll: after the first frame, only polls input 60 times a second and sleeps (the floor of a still screen).
var frames = args.Contains("--frames") ? int.Parse(args[Array.IndexOf(args, "--frames") + 1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
if (args.Contains("--wait-events"))
    Raylib.EnableEventWaiting();
var image = Raylib.GenImageGradientLinear(512, 512, 45, Color.SkyBlue, Color.DarkBlue);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawTexture(texture, 14, 40, Color.White);
    for (var i = 0; i < 10; i++)
    {
        Raylib.DrawRectangle(50, 570 + i * 38, 440, 32, Color.Blue);
        Raylib.DrawText($"Button {i + 1}", 60, 576 + i * 38, 20, Color.White);
    }
    Raylib.EndDrawing();
    if (frame == 1)
        Console.Out.WriteLine("Bare window: first frame drawn");
    if (args.Contains("--poll"))
    {
        while (!Raylib.WindowShouldClose())
        {
            Raylib.PollInputEvents();
            Thread.Sleep(16);
        }
        break;
    }
}
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
