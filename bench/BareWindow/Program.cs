using Raylib_cs;

// The floor for the game's start-up: a plain Raylib-cs program, opened as raylib's basic window example
// opens one (no config flags: no MSAA, which the game does not ask for on a software rasteriser either),
// at the game's size and title; one cleared frame, then closed. Nothing else, and left as it is.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 800, "Brindlecove");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Raylib.CloseWindow();
