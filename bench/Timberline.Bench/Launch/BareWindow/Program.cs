// Opens a window, draws one frame, says so and closes: what a skilled user's smallest Raylib-cs program costs to
// reach its first frame, against which the game's launch is measured.
using Raylib_cs;
using static Raylib_cs.Raylib;

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(1280, 720, "bare window");
BeginDrawing();
ClearBackground(Color.DarkGreen);
DrawText("first frame", 20, 20, 40, Color.White);
EndDrawing();
Console.Out.WriteLine("first frame");
Console.Out.Flush();
CloseWindow();
