using Raylib_cs;

// Opens a window of the game's default size, draws one frame (a clear and a rectangle), prints the
// wall-clock time the frame was shown at (the same line the game prints with SWERVE_TRACE_STARTUP=1)
// and closes. The benchmark's release mode (bench/Swerve.Bench) starts it against the game and compares.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(12, 12, 16, 255));
Raylib.DrawRectangle(0, 0, 540, 960, new Color(90, 170, 235, 255));
Raylib.EndDrawing();
Console.Error.WriteLine($"startup: first frame at unix {DateTime.UtcNow.Ticks / 10 - DateTime.UnixEpoch.Ticks / 10} us");
Raylib.CloseWindow();
