/*
 * Arguments set the frame count and window size, then a single loop waits, moves the sprites,
 * draws them and reports the frame. The parallel arrays pos and vel carry the sprites' state
 * between frames. The texture is loaded after InitWindow because it needs the graphics context,
 * and is released before CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Starfall;
using RL = Raylib_cs.Raylib;

// A bare Raylib-cs window drawing 150 sprites from one atlas page the size of the game's, paced like the
// game (vsync asked for, a 120 fps cap by sleeping, none before the first frame), and measured by the same report.
// dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll [--frames N] [--size WxH]
int frames = 600, width = 480, height = 854;
// Arguments are read in pairs: an unknown pair is skipped, and so is a last name without a value.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
    else if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h]) { width = int.Parse(w); height = int.Parse(h); }
}

var report = StartupReport.FromEnvironment(Console.Error);
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
RL.InitWindow(width, height, "bare window");
RL.SetExitKey(KeyboardKey.Null);

const int Page = 2048, Cell = 128, Sprites = 150;
var image = RL.GenImageChecked(Page, Page, Cell / 2, Cell / 2, Color.SkyBlue, Color.DarkBlue);
var atlas = RL.LoadTextureFromImage(image);
RL.UnloadImage(image);
RL.SetTextureFilter(atlas, TextureFilter.Bilinear);

var pos = new Vector2[Sprites];
var vel = new Vector2[Sprites];
// The fixed seed gives the same sprites on each run at a given size.
var rng = new Random(1);
for (int i = 0; i < Sprites; i++)
{
    pos[i] = new Vector2(rng.NextSingle() * width, rng.NextSingle() * height);
    vel[i] = new Vector2(rng.NextSingle() * 200 - 100, rng.NextSingle() * 200 - 100);
}

double minFrame = 1.0 / 120;
long last = Stopwatch.GetTimestamp();
for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
{
    long now = Stopwatch.GetTimestamp();
    double dt = (now - last) / (double)Stopwatch.Frequency;
    // A frame 5 ms after the last sleeps about 3.3 ms; dt is then measured again, as a sleep can
    // overrun.
    if (dt < minFrame && f > 0)
    {
        Thread.Sleep(TimeSpan.FromSeconds(minFrame - dt));
        now = Stopwatch.GetTimestamp();
        dt = (now - last) / (double)Stopwatch.Frequency;
    }
    last = now;
    // Capped so that a stall moves a sprite at most 10 pixels along each axis.
    float step = (float)Math.Min(dt, 0.1);
    int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
    for (int i = 0; i < Sprites; i++)
    {
        var p = pos[i] + vel[i] * step;
        if (p.X < 0 || p.X > w) vel[i].X = -vel[i].X;
        if (p.Y < 0 || p.Y > h) vel[i].Y = -vel[i].Y;
        pos[i] = p;
    }

    RL.BeginDrawing();
    RL.ClearBackground(Color.Black);
    for (int i = 0; i < Sprites; i++)
    {
        // The page holds 16 x 16 cells, so sprite 17 takes column 1, row 1, at (128, 128).
        int cell = i % (Page / Cell * (Page / Cell));
        var src = new Rectangle(cell % (Page / Cell) * Cell, cell / (Page / Cell) * Cell, Cell, Cell);
        float size = 48 + i % 5 * 8;
        RL.DrawTexturePro(atlas, src, new Rectangle(pos[i].X, pos[i].Y, size, size), new Vector2(size / 2, size / 2), i * 2.4f, Color.White);
    }
    RL.EndDrawing();
    report?.FrameDone(w, h);
}
report?.Finish();
RL.UnloadTexture(atlas);
RL.CloseWindow();
