using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using EngineColor = Zeka.Engine.Rendering.Color;
using EngineTexture = Zeka.Engine.Rendering.Texture2D;

// The player's window frame with IMAGES UI images and one UI effect of PARTICLES live particles, all
// 24 px quads of the same 64 × 64 checked texture that Zeka.BareQuads draws, unpaced as it is; prints
// the process CPU time per frame after a warm-up, in Zeka.BareQuads's format, so the two compare.
//
//   Zeka.UiQuadFrame [--images N] [--particles N] [--frames F] [--width W] [--height H]
int images = 2000;
int particles = 1000;
int frames = 600;
int width = 540;
int height = 960;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--images": images = value; break;
        case "--particles": particles = value; break;
        case "--frames": frames = value; break;
        case "--width": width = value; break;
        case "--height": height = value; break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

const float QuadSize = 24f;
EngineLog.SetSinks();
string data = Directory.CreateTempSubdirectory("zeka-ui-quads").FullName;
try
{
    using PlayerSession session = PlayerSession.Start(new PlayerOptions { Width = width, Height = height, DataDir = data, FirstScene = PlayerSession.PlaceholderScenePath });

    // The bare program does not pace its frames; neither does this one.
    Raylib_cs.Raylib.SetTargetFPS(0);
    World world = session.World;
    foreach (SceneObject root in world.RootObjects)
    {
        SceneObject.Destroy(root);
    }

    session.Step();
    world.ClearColor = EngineColor.Black;
    EngineTexture texture = CheckedTexture();
    Sprite sprite = Sprite.FromTexture(texture);
    var canvas = new RectTransform();
    _ = new SceneObject("Canvas", world, canvas).AddComponent<Canvas>();
    for (int q = 0; q < images; q++)
    {
        // The bare program's layout: top-left corners, y down.
        float x = (q * 37) % width;
        float y = (q * 53) % height;
        RectTransform rect = Box(world, "Image" + q, canvas, x, height - y - QuadSize);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = new Color32((byte)(q * 7), (byte)(q * 13), 255, 255);
    }

    // Standing particles spread over the window, so that they cover what the bare quads cover.
    RectTransform fx = Box(world, "Effect", canvas, width / 2f, height / 2f);
    ParticleSystem system = fx.SceneObject.AddComponent<ParticleSystem>();
    system.MaxParticles = particles;
    system.EmissionRate = 0f;
    system.StartLifetime = 1e6f;
    system.StartSpeed = 0f;
    system.StartSize = QuadSize;
    system.ShapeRadius = Math.Min(width, height) / 2f;
    system.Emit(particles);
    fx.SceneObject.AddComponent<CUIParticleSystem>().particleTexture = texture;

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

        session.Step();
    }

    TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime - start;
    wall.Stop();
    if (system.ParticleCount != particles)
    {
        Console.Error.WriteLine($"Expected {particles} live particles, found {system.ParticleCount}.");
        return 1;
    }

    Console.WriteLine(FormattableString.Invariant($"quads {images + particles} frames {frames} cpu-ms-per-frame {cpu.TotalMilliseconds / frames:F3} wall-ms-per-frame {wall.Elapsed.TotalMilliseconds / frames:F3}"));
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
}

// raylib's checked image of the bare program: 8 × 8 squares, white and grey.
static EngineTexture CheckedTexture()
{
    const int Side = 64;
    var pixels = new byte[Side * Side * 4];
    for (int y = 0; y < Side; y++)
    {
        for (int x = 0; x < Side; x++)
        {
            byte v = ((x / 8) + (y / 8)) % 2 == 0 ? (byte)255 : (byte)130;
            int i = ((y * Side) + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
            pixels[i + 3] = 255;
        }
    }

    return new EngineTexture(Side, Side, pixels);
}

// A QuadSize box with its bottom-left corner at (x, y), y up.
static RectTransform Box(World world, string name, RectTransform parent, float x, float y)
{
    var rect = new RectTransform();
    _ = new SceneObject(name, world, rect);
    rect.SetParent(parent, false);
    rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
    rect.AnchoredPosition = new Vector2(x, y);
    rect.SizeDelta = new Vector2(QuadSize, QuadSize);
    return rect;
}
