using Raylib_cs;

// A window of the game's size that clears itself at 60 frames a second for the given seconds
// (default 20), then closes: what the window library and the runtime hold with no game in them.
int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 20;
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "empty");
Raylib.SetTargetFPS(60);
for (int frame = 0; frame < seconds * 60 && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
