using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Draws N textured, tinted quads a frame through rlgl, as the player's backend does, with no engine
// above it, and prints the process CPU time per frame after a warm-up: the floor that a frame of the
// same quads drawn by the engine is compared with.
//
//   Zeka.BareQuads [--quads N] [--frames F] [--width W] [--height H]
int quads = 3000;
int frames = 600;
int width = 540;
int height = 960;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--quads": quads = value; break;
        case "--frames": frames = value; break;
        case "--width": width = value; break;
        case "--height": height = value; break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Zeka bare quads");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened.");
    return 1;
}

Image image = Raylib.GenImageChecked(64, 64, 8, 8, Color.White, Color.Gray);
Texture2D texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);

// Sampled as the player samples its textures, so that both rasterise the same work.
Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
int warmup = Math.Min(60, frames / 4);
TimeSpan start = TimeSpan.Zero;
var wall = new Stopwatch();
for (int f = 0; f < frames + warmup; f++)
{
    if (f == warmup)
    {
        start = Process.GetCurrentProcess().TotalProcessorTime;
        wall.Start();
    }

    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Rlgl.DisableBackfaceCulling();
    for (int q = 0; q < quads; q++)
    {
        float x = (q * 37 + f) % width;
        float y = (q * 53) % height;
        DrawQuad(texture.Id, x, y, 24f, new Color((byte)(q * 7), (byte)(q * 13), (byte)255, (byte)255));
    }

    Raylib.EndDrawing();
}

TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime - start;
wall.Stop();
Console.WriteLine(FormattableString.Invariant($"quads {quads} frames {frames} cpu-ms-per-frame {cpu.TotalMilliseconds / frames:F3} wall-ms-per-frame {wall.Elapsed.TotalMilliseconds / frames:F3}"));
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
return 0;

static void DrawQuad(uint textureId, float x, float y, float size, Color c)
{
    Rlgl.CheckRenderBatchLimit(4);
    Rlgl.SetTexture(textureId);
    Rlgl.Begin((int)DrawMode.Quads);
    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    Rlgl.TexCoord2f(0f, 0f);
    Rlgl.Vertex2f(x, y);
    Rlgl.TexCoord2f(0f, 1f);
    Rlgl.Vertex2f(x, y + size);
    Rlgl.TexCoord2f(1f, 1f);
    Rlgl.Vertex2f(x + size, y + size);
    Rlgl.TexCoord2f(1f, 0f);
    Rlgl.Vertex2f(x + size, y);
    Rlgl.End();
    Rlgl.SetTexture(0);
}
