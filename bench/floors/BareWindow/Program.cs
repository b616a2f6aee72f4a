using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A window set up as the game's is (same flags, frame cap and render texture at the same scale), drawing
// nothing but a clear into the texture and the texture onto the window.
// Usage: BareWindow <width>x<height> <scale|auto> <frames|0> <seconds>; prints the frames drawn. "auto" takes
// the framebuffer's own pixels per window pixel, as the game does unless told otherwise (1 under X11).
// Or:    BareWindow replay FILE <frames|0> <seconds> [draws-per-second]: a frame's draw list dumped by the game,
//        into the same render texture; replay-direct draws it straight into the back buffer.
if (args is ["replay" or "replay-direct", ..])
{
    DrawListReplay.Run(args[1..], direct: args[0] == "replay-direct");
    return;
}
var size = args[0].Split('x');
int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
var scale = args[1] == "auto" ? 0 : int.Parse(args[1], CultureInfo.InvariantCulture);
var maxFrames = int.Parse(args[2], CultureInfo.InvariantCulture);
var seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
var stop = false;
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "floor");
Raylib.SetTargetFPS(60);
if (scale == 0) scale = Math.Clamp((int)MathF.Ceiling((float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth()) - 0.05f), 1, 4);
var target = Raylib.LoadRenderTexture(width * scale, height * scale);
Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
var clock = Stopwatch.StartNew();
var frames = 0;
while (!stop && !Raylib.WindowShouldClose())
{
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(new Color(120, 170, 90, 255));
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
        new Rectangle(0, 0, width, height), default, 0, Color.White);
    Raylib.EndDrawing();
    frames++;
    if (frames == 1) Console.WriteLine("First frame shown");
    if (maxFrames > 0 && frames >= maxFrames) break;
    if (seconds > 0 && clock.Elapsed.TotalSeconds >= seconds) break;
}
Raylib.UnloadRenderTexture(target);
Raylib.CloseWindow();
Console.WriteLine($"Stopped after {frames} frames");
