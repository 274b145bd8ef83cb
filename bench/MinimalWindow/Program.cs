using Raylib_cs;

// The game's window (540x960, resizable, capped at 60 fps) with one cleared frame, and nothing else.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Wingstep");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Console.WriteLine($"First frame drawn at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} (Unix ms).");
Raylib.CloseWindow();
