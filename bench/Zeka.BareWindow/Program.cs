using Raylib_cs;

// Opens the player's window with the player's flags, shows one frame and closes: what any raylib
// program pays before its first frame, with nothing of the engine. With --headless it only starts
// the runtime and exits: the floor of a headless start.
if (args is ["--headless"])
{
    return 0;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Zeka");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened.");
    return 1;
}

Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawText("bare", 10, 10, 20, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
