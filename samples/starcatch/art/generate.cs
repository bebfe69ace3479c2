// Draws Star Catch's pictures, skeleton and sounds into the game's bundle sources, so the sample
// needs nothing made elsewhere. Run from the repository: `dotnet run samples/starcatch/art/generate.cs`.
// The output is the same byte for byte on every run, so a run that changes nothing leaves git clean.
#:project ../../../src/Zeka.Engine/Zeka.Engine.csproj
using System.IO.Compression;
using Zeka.Engine.Assets;

// The default is relative to the working directory, not to this script; a first argument replaces
// it.
string root = args.Length > 0 ? args[0] : Path.Combine("samples", "starcatch");
// The check has to come before any drawing: the Save methods create missing folders, so a wrong
// root would quietly grow a new tree instead of failing.
if (!Directory.Exists(root))
{
    Console.Error.WriteLine("no game folder at " + Path.GetFullPath(root) + " (run from the repository root)");
    return 1;
}

var day = new Theme("day", Rgb(0x7EC8F8), Rgb(0xDFF3FF), Rgb(0x79C16A), Rgb(0x4E9A48), Rgb(0xFFFFFF), Rgb(0x1F4E9A));
var dusk = new Theme("dusk", Rgb(0x2B2D6E), Rgb(0xF29A6B), Rgb(0x4B5E8C), Rgb(0x323F66), Rgb(0xFFE9B8), Rgb(0x5A2A6E));

string shipped = Path.Combine(root, "src", "bundles");
WriteCommon(shipped);
WriteTitle(shipped, day);
WriteWorld(shipped);
WriteHero(shipped);
WriteTheme(shipped, day);
WriteSounds(shipped);
WriteShop(shipped);

// The hot update holds only what it changes; the rest of it is the shipped game's.
string update = Path.Combine(root, "v1.0.0.1", "bundles");
// These two calls write the same file names as the shipped title and theme, only under the
// update's folder and in the dusk colours, so the names must stay alike in both places.
WriteTitle(update, dusk);
WriteTheme(update, dusk);
WriteNightPack(update);

Console.WriteLine("art written under " + Path.GetFullPath(root));
return 0;

static void WriteCommon(string bundles)
{
    string dir = Path.Combine(bundles, "ui_common");
    Png.Save(Path.Combine(dir, "btn.png"), Shapes.RoundRect(360, 132, 40, Rgb(0xFFFFFF), Rgb(0xDDE3EE), 6, Rgb(0x9AA6BA)));
    Png.Save(Path.Combine(dir, "btn_round.png"), Shapes.Circle(128, Rgb(0xFFFFFF), Rgb(0xDDE3EE), 6, Rgb(0x9AA6BA)));
    Png.Save(Path.Combine(dir, "panel.png"), Shapes.RoundRect(256, 256, 36, Rgb(0xFFFFFF), Rgb(0xF1F4F9), 0, Rgb(0xFFFFFF)));
    Png.Save(Path.Combine(dir, "dot.png"), Shapes.SoftDot(32));
    Png.Save(Path.Combine(dir, "sparkle.png"), Shapes.Sparkle(48));
    Png.Save(Path.Combine(dir, "heart.png"), Shapes.Heart(64, Rgb(0xF0506E), Rgb(0x9E1F3A)));
    Png.Save(Path.Combine(dir, "heart_empty.png"), Shapes.Heart(64, Rgb(0x6B7385).WithA(0.35f), Rgb(0x3A404E)));
    Png.Save(Path.Combine(dir, "star_icon.png"), Shapes.Star(64, Rgb(0xFFD23F), Rgb(0xE08A00)));
    Png.Save(Path.Combine(dir, "lock.png"), Shapes.Lock(64));
    Png.Save(Path.Combine(dir, "icon_music.png"), Shapes.Note(64));
    Png.Save(Path.Combine(dir, "icon_sound.png"), Shapes.Speaker(64));
    Png.Save(Path.Combine(dir, "icon_off.png"), Shapes.Slash(64));
}

// The shop's and the painting screen's icons, the empty avatar, the brush, and the coins' sound.
static void WriteShop(string bundles)
{
    string dir = Path.Combine(bundles, "ui_shop");
    Png.Save(Path.Combine(dir, "coin.png"), ShopShapes.Coin(64));
    Png.Save(Path.Combine(dir, "icon_shop.png"), ShopShapes.Bag(64));
    Png.Save(Path.Combine(dir, "icon_paint.png"), ShopShapes.Brush(64));
    Png.Save(Path.Combine(dir, "icon_ad.png"), ShopShapes.Play(64));
    Png.Save(Path.Combine(dir, "avatar_empty.png"), ShopShapes.EmptyAvatar(128));
    Png.Save(Path.Combine(dir, "brush.png"), Shapes.SoftDot(48));
    Wav.Save(Path.Combine(bundles, "sound_coin", "coin.wav"), 22050, Synth.Notes(22050, [84, 88, 91, 96], 0.06, Wave.Square, 0.22));
}

static void WriteTitle(string bundles, Theme theme)
{
    string dir = Path.Combine(bundles, "ui_title");
    Png.Save(Path.Combine(dir, "logo.png"), Shapes.Logo(theme));
}

static void WriteWorld(string bundles)
{
    string dir = Path.Combine(bundles, "world");
    Png.Save(Path.Combine(dir, "star.png"), Shapes.Star(72, Rgb(0xFFD94A), Rgb(0xE38B00)));
    Png.Save(Path.Combine(dir, "rock.png"), Shapes.Rock(80));
    Png.Save(Path.Combine(dir, "shadow.png"), Shapes.Shadow(96, 24));
}

static void WriteNightPack(string bundles)
{
    string dir = Path.Combine(bundles, "pack_night");
    Png.Save(Path.Combine(dir, "comet.png"), Shapes.Comet(96));
}

static void WriteTheme(string bundles, Theme theme)
{
    string dir = Path.Combine(bundles, "theme");
    Png.Save(Path.Combine(dir, "bg.png"), Shapes.Background(270, 480, theme));
}

static void WriteHero(string bundles)
{
    string dir = Path.Combine(bundles, "hero");
    Png.Save(Path.Combine(dir, "hero_body.png"), Shapes.Body(80, 92));
    Png.Save(Path.Combine(dir, "hero_head.png"), Shapes.Head(96, Face.Normal));
    Png.Save(Path.Combine(dir, "hero_head_hurt.png"), Shapes.Head(96, Face.Hurt));
    Png.Save(Path.Combine(dir, "hero_head_happy.png"), Shapes.Head(96, Face.Happy));
    Png.Save(Path.Combine(dir, "hero_arm.png"), Shapes.Limb(22, 56, Rgb(0xFFC89A)));
    Png.Save(Path.Combine(dir, "hero_leg.png"), Shapes.Limb(26, 52, Rgb(0x3C5A9A)));
    Png.Save(Path.Combine(dir, "hero_basket.png"), Shapes.Basket(120, 64));
}

static void WriteSounds(string bundles)
{
    const int rate = 22050;
    Wav.Save(Path.Combine(bundles, "sound_click", "click.wav"), rate, Synth.Click(rate));
    Wav.Save(Path.Combine(bundles, "sound_catch", "catch.wav"), rate, Synth.Catch(rate));
    Wav.Save(Path.Combine(bundles, "sound_hit", "hit.wav"), rate, Synth.Hit(rate));
    Wav.Save(Path.Combine(bundles, "sound_dash", "dash.wav"), rate, Synth.Dash(rate));
    Wav.Save(Path.Combine(bundles, "sound_win", "win.wav"), rate, Synth.Notes(rate, [72, 76, 79, 84], 0.13, Wave.Square, 0.28));
    Wav.Save(Path.Combine(bundles, "sound_lose", "lose.wav"), rate, Synth.Notes(rate, [67, 63, 60, 55], 0.2, Wave.Triangle, 0.4));
    Wav.Save(Path.Combine(bundles, "music_title", "title.wav"), rate, Synth.Song(rate, 104, TitleMelody, TitleBass));
    Wav.Save(Path.Combine(bundles, "music_play", "play.wav"), rate, Synth.Song(rate, 144, PlayMelody, PlayBass));
}

// Splits 0xRRGGBB into channels from 0 to 1 with full alpha: 0x7EC8F8 gives 126/255, 200/255 and
// 248/255. Png.Byte rounds these back to the same bytes, so a flat colour reaches the file
// unchanged.
static Rgba Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, 1f);

// Notes as MIDI numbers, one per eighth; 0 is a rest.
partial class Program
{
    /// <summary>
    /// Song takes its length from the melody and reads the bass at the same index, so a bass line
    /// must be at least as long as its melody. Both pairs here hold 32 eighths.
    /// </summary>
    internal static readonly int[] TitleMelody =
        [72, 0, 76, 79, 77, 76, 74, 0, 72, 0, 74, 76, 79, 0, 0, 0, 81, 0, 79, 77, 76, 74, 72, 0, 74, 76, 74, 71, 72, 0, 0, 0];

    internal static readonly int[] TitleBass =
        [48, 48, 55, 55, 53, 53, 55, 55, 48, 48, 55, 55, 52, 52, 55, 55, 53, 53, 57, 57, 48, 48, 52, 52, 50, 50, 55, 55, 48, 48, 48, 48];

    internal static readonly int[] PlayMelody =
        [76, 79, 84, 79, 76, 79, 83, 79, 74, 77, 81, 77, 74, 77, 79, 0, 72, 76, 79, 76, 72, 76, 81, 79, 77, 76, 74, 72, 74, 76, 72, 0];

    internal static readonly int[] PlayBass =
        [48, 0, 48, 55, 48, 0, 48, 55, 50, 0, 50, 57, 50, 0, 55, 55, 45, 0, 45, 52, 45, 0, 45, 52, 41, 0, 43, 43, 43, 0, 48, 48];
}

/// <summary>
/// A colour in straight alpha: R, G and B are not multiplied by A. Channels run from 0 to 1, but
/// nothing here enforces that; Png.Byte clamps them when the file is written.
/// </summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public Rgba WithA(float a) => this with { A = a };

    /// <summary>
    /// Mixes the four channels separately and does not clamp t, so a t outside 0 to 1 overshoots
    /// both colours. Callers whose t can go well past the ends clamp it first.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}

/// <summary>
/// Background takes the sky, hill and sun colours from here, and Logo takes Ink for the outline of
/// its letters.
/// </summary>
public sealed record Theme(string Name, Rgba SkyTop, Rgba SkyBottom, Rgba HillFar, Rgba HillNear, Rgba Sun, Rgba Ink);

public enum Face { Normal, Hurt, Happy }

public enum Wave { Square, Triangle, Sine }

/// <summary>An image in straight alpha, y down; shapes are painted by coverage with 4x4 samples a pixel.</summary>
public sealed class Picture(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// Row by row from the top, so (x, y) is at y * Width + x. A new array is all zeros, which
    /// means fully transparent, and that is what a shape leaves around itself.
    /// </summary>
    public Rgba[] Pixels { get; } = new Rgba[width * height];

    /// <summary>Paints where <paramref name="inside"/> holds, coloured by <paramref name="color"/> at the pixel's centre.</summary>
    public void Fill(Func<float, float, bool> inside, Func<float, float, Rgba> color)
    {
        // Each pixel is tested at 16 points, at offsets 0.125, 0.375, 0.625 and 0.875 both ways.
        // The share that hits becomes the coverage: 8 hits out of 16 halve the colour's alpha,
        // which smooths the edges.
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        if (inside(x + ((sx + 0.5f) / 4f), y + ((sy + 0.5f) / 4f)))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    // The colour is asked for once, at the centre, even when only a corner of the
                    // pixel is inside. A colour function can therefore be given a point slightly
                    // outside its own shape.
                    Rgba c = color(x + 0.5f, y + 0.5f);
                    Blend(x, y, c.WithA(c.A * hits / 16f));
                }
            }
        }
    }

    public void Fill(Func<float, float, bool> inside, Rgba color) => Fill(inside, (_, _) => color);

    /// <summary>
    /// Lays src over what is already there, so the order of Fill calls is the order of layers.
    /// There is no bounds check: an x equal to Width would land on the next row, and Fill keeps to
    /// the picture.
    /// </summary>
    public void Blend(int x, int y, Rgba src)
    {
        // A ref into the array, because Rgba is a struct and assigning to a plain local would
        // leave the picture untouched.
        ref Rgba dst = ref Pixels[(y * Width) + x];
        float a = src.A + (dst.A * (1 - src.A));
        // Avoids dividing by zero when nothing is visible. It also takes in a slightly negative
        // alpha, which Shadow's colour function can give for a rim pixel whose centre lies outside
        // the ellipse.
        if (a <= 0)
        {
            dst = default;
            return;
        }

        // Colours are weighted by alpha, then divided by the total to return to straight alpha.
        // Half-opaque white over opaque black gives 0.5 grey at alpha 1; over an empty pixel it
        // stays pure white at alpha 0.5.
        dst = new Rgba(
            ((src.R * src.A) + (dst.R * dst.A * (1 - src.A))) / a,
            ((src.G * src.A) + (dst.G * dst.A * (1 - src.A))) / a,
            ((src.B * src.A) + (dst.B * dst.A * (1 - src.A))) / a,
            a);
    }
}

public static class ShopShapes
{
    private static float Len(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    public static Picture Coin(int size)
    {
        var pic = new Picture(size, size);
        // Three layers, each painted over the last: a dark rim out to 0.96 of the radius, the
        // shaded face out to 0.8, then the bar. At size 64 the rim ends 30.7 pixels from the
        // centre and the face 25.6.
        float c = size / 2f;
        pic.Fill((x, y) => Len(x - c, y - c) <= c * 0.96f, new Rgba(0.85f, 0.55f, 0.05f, 1));
        pic.Fill((x, y) => Len(x - c, y - c) <= c * 0.8f, (x, y) => Rgba.Lerp(new Rgba(1f, 0.93f, 0.45f, 1), new Rgba(1f, 0.75f, 0.1f, 1), y / size));
        // A raised bar across the face, like the stamp of a coin.
        pic.Fill((x, y) => Math.Abs(x - c) < size * 0.08f && Math.Abs(y - c) < size * 0.26f, new Rgba(0.9f, 0.6f, 0.05f, 1));
        return pic;
    }

    public static Picture Bag(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        // The handle is the upper part of a ring. "is var d" always matches and only names the
        // distance, so both radii can be tested against it. The ring is cut at 0.4 of the height,
        // below the bag's top edge at 0.36, so no gap shows.
        pic.Fill((x, y) => Len(x - (s / 2), y - (s * 0.36f)) is var d && d < s * 0.2f && d > s * 0.13f && y < s * 0.4f, new Rgba(1, 1, 1, 1));
        pic.Fill((x, y) => x > s * 0.16f && x < s * 0.84f && y > s * 0.36f && y < s * 0.9f, new Rgba(1, 1, 1, 1));
        return pic;
    }

    public static Picture Brush(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        // A handle from the top right to a round tip at the bottom left.
        pic.Fill((x, y) => Math.Abs((x - (s - y)) * 0.7071f) < s * 0.07f && x > s * 0.38f && x < s * 0.9f, new Rgba(1, 1, 1, 1));
        // The handle follows the line x + y = s, and 0.7071 (1/√2) turns the offset from it into a
        // true distance. The tip's centre, at 0.3 and 0.7 of the size, lies on that same line;
        // move one and the other must follow.
        pic.Fill((x, y) => Len(x - (s * 0.3f), y - (s * 0.7f)) < s * 0.16f, new Rgba(1, 1, 1, 1));
        return pic;
    }

    public static Picture Play(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        // A triangle pointing right: the allowed half-height shrinks to nothing at x = 0.8 s. At
        // size 64 the flat side stands at x = 19.2 with a half-height of 22.4, and the point is at
        // x = 51.2.
        pic.Fill((x, y) => x > s * 0.3f && Math.Abs(y - (s / 2)) < (s * 0.8f - x) * 0.7f, new Rgba(1, 1, 1, 1));
        return pic;
    }

    public static Picture EmptyAvatar(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        pic.Fill((_, _) => true, new Rgba(0.86f, 0.9f, 0.96f, 1));
        pic.Fill((x, y) => Len(x - (s / 2), y - (s * 0.38f)) < s * 0.18f, new Rgba(0.6f, 0.66f, 0.78f, 1));
        // The shoulders: dividing x by 1.3 stretches the circle into a wide ellipse, and its
        // centre near the bottom edge lets the picture cut off the lower half.
        pic.Fill((x, y) => Len((x - (s / 2)) / 1.3f, y - (s * 0.98f)) < s * 0.3f, new Rgba(0.6f, 0.66f, 0.78f, 1));
        return pic;
    }
}

public static class Shapes
{
    private static float Len(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    /// <summary>
    /// Clamps the point into the rectangle shrunk by r and measures the distance to the result,
    /// which only rounds the corners. Twice r must not exceed either side, or Math.Clamp throws
    /// because its minimum passes its maximum. At exactly half the width, as in Limb, the ends
    /// become half circles.
    /// </summary>
    private static bool InRoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = Math.Clamp(x, x0 + r, x1 - r);
        float cy = Math.Clamp(y, y0 + r, y1 - r);
        return x >= x0 && x <= x1 && y >= y0 && y <= y1 && Len(x - cx, y - cy) <= r;
    }

    /// <summary>
    /// Counts the edges crossed by a ray going right from the point; an odd count means inside. The
    /// points need no repeated last one, since j starts at the end and closes the outline.
    /// </summary>
    private static bool InPolygon(float x, float y, (float X, float Y)[] p)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            // The first test passes only edges whose ends lie on different sides of y. It skips
            // level edges, so the division never meets a zero height, and it counts a corner
            // shared by two edges consistently.
            if ((p[i].Y > y) != (p[j].Y > y) && x < ((p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y)) + p[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Returns twice as many corners as the star has points, alternating between the outer and
    /// inner radius.
    /// </summary>
    private static (float X, float Y)[] StarPoints(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new (float, float)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // With y down, -π/2 points straight up, so the first corner is the top tip. Each step
            // is half the angle between tips: 36 degrees for five points, 45 for four.
            float a = (-MathF.PI / 2) + (i * MathF.PI / points);
            float r = i % 2 == 0 ? outer : inner;
            p[i] = (cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return p;
    }

    /// <summary>
    /// The border is the part of the first fill that the inset second one leaves uncovered; with a
    /// border of 0 the face covers it all. The face's corner radius drops by the border, 40 to 34
    /// for the button, so the rim stays even round the corners.
    /// </summary>
    public static Picture RoundRect(int w, int h, float r, Rgba top, Rgba bottom, float border, Rgba borderColor)
    {
        var pic = new Picture(w, h);
        pic.Fill((x, y) => InRoundRect(x, y, 0, 0, w, h, r), borderColor);
        pic.Fill((x, y) => InRoundRect(x, y, border, border, w - border, h - border, Math.Max(1, r - border)), (_, y) => Rgba.Lerp(top, bottom, y / h));
        return pic;
    }

    public static Picture Circle(int size, Rgba top, Rgba bottom, float border, Rgba borderColor)
    {
        var pic = new Picture(size, size);
        float c = size / 2f;
        pic.Fill((x, y) => Len(x - c, y - c) <= c, borderColor);
        pic.Fill((x, y) => Len(x - c, y - c) <= c - border, (_, y) => Rgba.Lerp(top, bottom, y / size));
        return pic;
    }

    public static Picture SoftDot(int size)
    {
        var pic = new Picture(size, size);
        float c = size / 2f;
        pic.Fill((x, y) => Len(x - c, y - c) <= c, (x, y) =>
        {
            // t is 0 in the middle and 1 at the rim, and the power makes the dot fade faster than
            // a straight line would: halfway out the alpha is about 0.33, not 0.5.
            float t = Len(x - c, y - c) / c;
            return new Rgba(1, 1, 1, MathF.Pow(1 - t, 1.6f));
        });
        return pic;
    }

    public static Picture Sparkle(int size)
    {
        var pic = new Picture(size, size);
        float c = size / 2f;
        (float, float)[] points = StarPoints(c, c, c, c * 0.18f, 4);
        // Four thin rays, as the inner radius is only 0.18 of the outer. Alpha falls from 1 in the
        // middle to 0.5 at the tips.
        pic.Fill((x, y) => InPolygon(x, y, points), (x, y) => new Rgba(1, 1, 1, 1 - (0.5f * Len(x - c, y - c) / c)));
        return pic;
    }

    public static Picture Star(int size, Rgba fill, Rgba edge)
    {
        var pic = new Picture(size, size);
        // The star's centre sits 4% of the size below the middle because its lower tips reach only
        // cos 36°, about 0.81, of the radius. At size 64 that leaves 3.2 pixels above the star and
        // about 4.1 below.
        float c = size / 2f;
        (float, float)[] outer = StarPoints(c, c + (size * 0.04f), c * 0.98f, c * 0.45f);
        (float, float)[] inner = StarPoints(c, c + (size * 0.04f), c * 0.78f, c * 0.34f);
        pic.Fill((x, y) => InPolygon(x, y, outer), edge);
        // The light spot is up and to the left of the middle, and the full fill colour is reached
        // at a distance of c from it. The far tips lie beyond that, hence the clamp.
        pic.Fill((x, y) => InPolygon(x, y, inner), (x, y) => Rgba.Lerp(new Rgba(1, 0.97f, 0.75f, 1), fill, Math.Clamp(Len(x - (c * 0.8f), y - (c * 0.7f)) / c, 0, 1)));
        // Two dots of eyes make the star a friend to catch.
        pic.Fill((x, y) => Len(x - (c * 0.82f), y - (c * 1.02f)) < size * 0.045f || Len(x - (c * 1.18f), y - (c * 1.02f)) < size * 0.045f, new Rgba(0.35f, 0.2f, 0.05f, 1));
        return pic;
    }

    public static Picture Rock(int size)
    {
        var pic = new Picture(size, size);
        float c = size / 2f;
        // A circle whose radius wobbles with the angle, between 0.73 and 0.99 of c * k. The angle
        // must be multiplied by whole numbers (3 and 7 here), or the outline would not meet itself
        // where Atan2 jumps from π to -π.
        bool Blob(float x, float y, float k)
        {
            float a = MathF.Atan2(y - c, x - c);
            float r = c * k * (0.86f + (0.08f * MathF.Sin(a * 3 + 0.5f)) + (0.05f * MathF.Sin(a * 7)));
            return Len(x - c, y - c) <= r;
        }

        pic.Fill((x, y) => Blob(x, y, 0.98f), new Rgba(0.24f, 0.22f, 0.25f, 1));
        // The same outline at a smaller k leaves a dark rim, and the shade runs along the diagonal
        // from the top left corner to the bottom right.
        pic.Fill((x, y) => Blob(x, y, 0.88f), (x, y) => Rgba.Lerp(new Rgba(0.62f, 0.6f, 0.64f, 1), new Rgba(0.38f, 0.36f, 0.4f, 1), Math.Clamp((x + y) / (2 * size), 0, 1)));
        pic.Fill((x, y) => Len(x - (c * 0.7f), y - (c * 0.7f)) < size * 0.07f || Len(x - (c * 1.25f), y - (c * 1.2f)) < size * 0.09f, new Rgba(0.3f, 0.28f, 0.32f, 0.8f));
        // Angry brows: the rock is the one to avoid.
        pic.Fill((x, y) => Math.Abs(y - (c * 0.95f) - ((x - c) * 0.35f * MathF.Sign(x - c))) < size * 0.03f && Math.Abs(x - c) > size * 0.06f && Math.Abs(x - c) < size * 0.26f, new Rgba(0.1f, 0.08f, 0.1f, 1));
        return pic;
    }

    public static Picture Comet(int size)
    {
        var pic = new Picture(size, size);
        // The head sits right of and below the middle to leave room for the tail up to the left.
        float c = size * 0.62f;
        pic.Fill((x, y) =>
        {
            // The tail trails up and to the left, behind the falling head.
            float t = ((x - c) * -0.7f) + ((y - c) * -0.7f);
            // t and d are the point's coordinates turned by 45 degrees: t runs back along the tail
            // and d is the distance from its axis, with 0.7 standing in for 1/√2.
            float d = MathF.Abs(((x - c) * 0.7f) - ((y - c) * 0.7f));
            // The half-width narrows from 0.16 of the size at the head to zero at 0.6 of the size.
            // At size 96 the tail is 57.6 long, and halfway along its half-width is 7.68. The head
            // is painted afterwards and covers the wide end.
            return t > 0 && t < size * 0.6f && d < size * 0.16f * (1 - (t / (size * 0.6f)));
        }, (x, y) => new Rgba(0.55f, 0.85f, 1f, 0.7f));
        (float, float)[] head = StarPoints(c, c, size * 0.3f, size * 0.15f);
        pic.Fill((x, y) => InPolygon(x, y, head), new Rgba(0.2f, 0.6f, 1f, 1));
        pic.Fill((x, y) => Len(x - c, y - c) < size * 0.13f, new Rgba(0.85f, 0.97f, 1f, 1));
        return pic;
    }

    public static Picture Shadow(int w, int h)
    {
        var pic = new Picture(w, h);
        // Dividing by half the width and half the height turns the ellipse into a circle of radius
        // 1. The same distance then sets the darkness, from 0.35 in the middle to nothing at the
        // rim.
        pic.Fill((x, y) => Len((x - (w / 2f)) / (w / 2f), (y - (h / 2f)) / (h / 2f)) <= 1, (x, y) =>
            new Rgba(0, 0, 0, 0.35f * (1 - Len((x - (w / 2f)) / (w / 2f), (y - (h / 2f)) / (h / 2f)))));
        return pic;
    }

    public static Picture Heart(int size, Rgba fill, Rgba edge)
    {
        var pic = new Picture(size, size);
        bool InHeart(float x, float y, float k)
        {
            float u = (x - (size / 2f)) / (size * 0.42f * k);
            float v = ((size * 0.56f) - y) / (size * 0.42f * k);
            float a = (u * u) + (v * v) - 1;
            // The heart curve (u² + v² - 1)³ = u²v³, with v pointing up. The notch is at (0, 1)
            // and the tip at (0, -1): at size 64 and k = 1 they fall at y = 8.96 and y = 62.72.
            return (a * a * a) - (u * u * v * v * v) <= 0;
        }

        pic.Fill((x, y) => InHeart(x, y, 1f), edge);
        // A see-through fill blends with the edge colour beneath it, so the pixel stays opaque:
        // the empty heart's 0.35 gives 0.35 + 0.65 = 1. The shine on the next line is scaled by
        // the same alpha, down to 0.21 there.
        pic.Fill((x, y) => InHeart(x, y, 0.82f), fill);
        pic.Fill((x, y) => Len(x - (size * 0.36f), y - (size * 0.36f)) < size * 0.07f, new Rgba(1, 1, 1, 0.6f * fill.A));
        return pic;
    }

    public static Picture Lock(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        // The shackle is a half ring whose ends run down to 0.46 of the height. The body starts at
        // 0.42 and is painted later, so it hides the cut ends.
        pic.Fill((x, y) => Len(x - (s / 2), y - (s * 0.42f)) is var d && d < s * 0.24f && d > s * 0.15f && y < s * 0.46f, new Rgba(0.55f, 0.58f, 0.66f, 1));
        pic.Fill((x, y) => InRoundRect(x, y, s * 0.18f, s * 0.42f, s * 0.82f, s * 0.92f, s * 0.08f), new Rgba(0.96f, 0.74f, 0.2f, 1));
        pic.Fill((x, y) => Len(x - (s / 2), y - (s * 0.62f)) < s * 0.07f || (Math.Abs(x - (s / 2)) < s * 0.03f && y > s * 0.62f && y < s * 0.8f), new Rgba(0.45f, 0.3f, 0.05f, 1));
        return pic;
    }

    public static Picture Note(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        // Two oval heads, two stems and the slanted beam are joined in one test, so a sample
        // inside several parts still counts once and no seam appears where they overlap.
        pic.Fill((x, y) =>
            Len((x - (s * 0.32f)) / 1.25f, y - (s * 0.76f)) < s * 0.12f || Len((x - (s * 0.72f)) / 1.25f, y - (s * 0.66f)) < s * 0.12f
            || (x > s * 0.4f && x < s * 0.46f && y > s * 0.18f && y < s * 0.76f) || (x > s * 0.8f && x < s * 0.86f && y > s * 0.1f && y < s * 0.66f)
            || InPolygon(x, y, [(s * 0.4f, s * 0.18f), (s * 0.86f, s * 0.1f), (s * 0.86f, s * 0.24f), (s * 0.4f, s * 0.32f)]), new Rgba(1, 1, 1, 1));
        return pic;
    }

    public static Picture Speaker(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        pic.Fill((x, y) => InPolygon(x, y, [(s * 0.12f, s * 0.38f), (s * 0.3f, s * 0.38f), (s * 0.52f, s * 0.16f), (s * 0.52f, s * 0.84f), (s * 0.3f, s * 0.62f), (s * 0.12f, s * 0.62f)]), new Rgba(1, 1, 1, 1));
        pic.Fill((x, y) =>
        {
            float d = Len(x - (s * 0.52f), y - (s / 2));
            // Two sound waves, cut from rings round the mouth of the cone. The last condition
            // keeps a wedge of about 48 degrees above and below the axis, and the first keeps the
            // waves clear of the cone.
            return x > s * 0.6f && ((d > s * 0.16f && d < s * 0.22f) || (d > s * 0.3f && d < s * 0.36f)) && Math.Abs(y - (s / 2)) < (x - (s * 0.52f)) * 1.1f;
        }, new Rgba(1, 1, 1, 1));
        return pic;
    }

    public static Picture Slash(int size)
    {
        var pic = new Picture(size, size);
        float s = size;
        pic.Fill((x, y) => Math.Abs(x - y) < s * 0.08f && x > s * 0.1f && x < s * 0.9f, new Rgba(0.9f, 0.2f, 0.25f, 1));
        return pic;
    }

    public static Picture Background(int w, int h, Theme theme)
    {
        var pic = new Picture(w, h);
        // The sky reaches its bottom colour at 80% of the height, row 384 of 480, and the clamp
        // holds it from there down. The layers go from back to front, so each later fill hides
        // what lies behind it.
        pic.Fill((_, _) => true, (_, y) => Rgba.Lerp(theme.SkyTop, theme.SkyBottom, Math.Clamp(y / (h * 0.8f), 0, 1)));
        pic.Fill((x, y) => Len(x - (w * 0.78f), y - (h * 0.16f)) < w * 0.09f, theme.Sun);
        // Soft clouds at the top, three rolling hills, and the ground the catcher runs on.
        foreach ((float cx, float cy) in new[] { (0.2f, 0.12f), (0.55f, 0.24f), (0.9f, 0.36f) })
        {
            // Multiplying the vertical distance by 1.8 flattens the circles into ovals. Both ovals
            // of a cloud share one test, because two fills at alpha 0.55 would show a brighter
            // patch where they overlap.
            pic.Fill((x, y) => Len(x - (w * cx), (y - (h * cy)) * 1.8f) < w * 0.09f || Len(x - (w * (cx + 0.08f)), (y - (h * cy) + 4) * 1.8f) < w * 0.07f, new Rgba(1, 1, 1, 0.55f));
        }

        // Fills everything below a sine curve, with y down. In a picture 480 high the far hills'
        // edge moves around row 355 by up to 14.4 rows and the near one around row 384 by up to
        // 12, so the near hills must come second.
        pic.Fill((x, y) => y > (h * 0.74f) + (h * 0.03f * MathF.Sin(x / w * MathF.PI * 2.2f)), theme.HillFar);
        pic.Fill((x, y) => y > (h * 0.8f) + (h * 0.025f * MathF.Sin((x / w * MathF.PI * 3.1f) + 1.3f)), theme.HillNear);
        pic.Fill((x, y) => y > h * 0.9f, (x, y) => Rgba.Lerp(new Rgba(0.76f, 0.6f, 0.4f, 1), new Rgba(0.55f, 0.4f, 0.26f, 1), (y - (h * 0.9f)) / (h * 0.1f)));
        return pic;
    }

    public static Picture Body(int w, int h)
    {
        var pic = new Picture(w, h);
        pic.Fill((x, y) => InRoundRect(x, y, 0, 0, w, h, w * 0.4f), new Rgba(0.2f, 0.35f, 0.7f, 1));
        // The inset of 4 leaves the blue rim, and the corner radius loses the same 4 so that the
        // rim keeps its width round the corners.
        pic.Fill((x, y) => InRoundRect(x, y, 4, 4, w - 4, h - 4, (w * 0.4f) - 4), (_, y) => Rgba.Lerp(new Rgba(1f, 0.45f, 0.35f, 1), new Rgba(0.9f, 0.3f, 0.3f, 1), y / h));
        pic.Fill((x, y) => Len(x - (w / 2f), y - (h * 0.55f)) < w * 0.16f, new Rgba(1, 0.9f, 0.3f, 1));
        return pic;
    }

    public static Picture Head(int size, Face face)
    {
        var pic = new Picture(size, size);
        float c = size / 2f;
        pic.Fill((x, y) => Len(x - c, y - c) < c * 0.96f, new Rgba(0.55f, 0.35f, 0.2f, 1));
        pic.Fill((x, y) => Len(x - c, y - c) < c * 0.88f, (x, y) => Rgba.Lerp(new Rgba(1f, 0.86f, 0.7f, 1), new Rgba(1f, 0.75f, 0.58f, 1), y / size));
        // The hair is the top of the head's circle cut off by a level line, and it slightly
        // overlaps the dark outline. It comes before the features, which lie lower.
        pic.Fill((x, y) => y < c * 0.62f && Len(x - c, y - c) < c * 0.9f, new Rgba(0.45f, 0.25f, 0.12f, 1));
        var ink = new Rgba(0.15f, 0.1f, 0.1f, 1);
        float ex = c * 0.36f;
        float ey = c * 1.0f;
        switch (face)
        {
            case Face.Normal:
                pic.Fill((x, y) => Len(x - (c - ex), y - ey) < size * 0.06f || Len(x - (c + ex), y - ey) < size * 0.06f, ink);
                // The smile is the lower half of a thin ring: with y down, y > c * 1.3 keeps the
                // part below its centre.
                pic.Fill((x, y) => Len(x - c, y - (c * 1.3f)) is var d && d < c * 0.3f && d > c * 0.22f && y > c * 1.3f, ink);
                break;
            case Face.Hurt:
                pic.Fill((x, y) =>
                {
                    foreach (float side in new[] { -1f, 1f })
                    {
                        float u = x - (c + (side * ex));
                        float v = y - ey;
                        // Each eye is a cross: inside a small square round the eye's centre,
                        // points near either diagonal are kept, u = v for one stroke and u = -v
                        // for the other.
                        if (Math.Abs(u) < size * 0.08f && Math.Abs(v) < size * 0.08f && (Math.Abs(u - v) < size * 0.025f || Math.Abs(u + v) < size * 0.025f))
                        {
                            return true;
                        }
                    }

                    return false;
                }, ink);
                pic.Fill((x, y) => Len((x - c) / 1.4f, y - (c * 1.48f)) < c * 0.12f, ink);
                break;
            case Face.Happy:
                // Closed, laughing eyes: the upper halves of two thin rings, the opposite half
                // from the one used for the normal smile.
                pic.Fill((x, y) =>
                    (Len(x - (c - ex), y - (ey + 4)) is var a && a < size * 0.08f && a > size * 0.045f && y < ey + 4)
                    || (Len(x - (c + ex), y - (ey + 4)) is var b && b < size * 0.08f && b > size * 0.045f && y < ey + 4), ink);
                pic.Fill((x, y) => Len(x - c, y - (c * 1.25f)) < c * 0.32f && y > c * 1.25f, new Rgba(0.75f, 0.15f, 0.2f, 1));
                break;
        }

        // The cheeks are added after the switch, so the three faces share them; at alpha 0.45 the
        // skin shows through.
        pic.Fill((x, y) => Len(x - (c - (c * 0.6f)), y - (c * 1.25f)) < size * 0.07f || Len(x - (c + (c * 0.6f)), y - (c * 1.25f)) < size * 0.07f, new Rgba(1f, 0.5f, 0.5f, 0.45f));
        return pic;
    }

    public static Picture Limb(int w, int h, Rgba color)
    {
        var pic = new Picture(w, h);
        // The rim is the limb's own colour moved 35% towards black, so an arm and a leg each get a
        // matching outline from one argument.
        pic.Fill((x, y) => InRoundRect(x, y, 0, 0, w, h, w / 2f), Rgba.Lerp(color, new Rgba(0, 0, 0, 1), 0.35f));
        pic.Fill((x, y) => InRoundRect(x, y, 3, 3, w - 3, h - 3, (w / 2f) - 3), color);
        return pic;
    }

    public static Picture Basket(int w, int h)
    {
        var pic = new Picture(w, h);
        var dark = new Rgba(0.5f, 0.3f, 0.12f, 1);
        pic.Fill((x, y) => InPolygon(x, y, [(0, h * 0.22f), (w, h * 0.22f), (w * 0.86f, h), (w * 0.14f, h)]), dark);
        // The weave alternates squares of 10 pixels by the parity of column plus row. The colour
        // is taken at pixel centres, so the slanted sides cut through the squares. The rim is
        // drawn last and hides the top edge.
        pic.Fill((x, y) => InPolygon(x, y, [(5, h * 0.3f), (w - 5, h * 0.3f), (w * 0.84f, h - 5), (w * 0.16f, h - 5)]), (x, y) =>
            ((int)(x / 10) + (int)(y / 10)) % 2 == 0 ? new Rgba(0.86f, 0.62f, 0.3f, 1) : new Rgba(0.76f, 0.52f, 0.24f, 1));
        pic.Fill((x, y) => InRoundRect(x, y, 0, 0, w, h * 0.3f, h * 0.12f), new Rgba(0.62f, 0.4f, 0.16f, 1));
        return pic;
    }

    public static Picture Logo(Theme theme)
    {
        const int w = 840;
        const int h = 360;
        var pic = new Picture(w, h);
        (float, float)[] star = StarPoints(w / 2f, 120, 112, 50);
        pic.Fill((x, y) => InPolygon(x, y, star), new Rgba(0.9f, 0.55f, 0, 1));
        pic.Fill((x, y) => InPolygon(x, y, StarPoints(w / 2f, 120, 92, 41)), (x, y) => Rgba.Lerp(new Rgba(1, 0.98f, 0.7f, 1), new Rgba(1, 0.78f, 0.15f, 1), y / 220f));
        // The words take 56 cells of 13 pixels, so they run from x = 40 to 768 and from y = 222 to
        // 313. Their outline starts near y = 216, just under the star's lower tips at about 211.
        Glyphs.Draw(pic, "STAR CATCH", 40, 222, 13, theme.Ink, new Rgba(1, 1, 1, 1));
        return pic;
    }
}

/// <summary>Block letters of a 5x7 grid, enough for the logo's words.</summary>
public static class Glyphs
{
    /// <summary>
    /// Draw reads seven rows of five columns, so a new letter needs that exact shape. A character
    /// that is missing here makes the lookup throw.
    /// </summary>
    private static readonly Dictionary<char, string[]> s_Font = new()
    {
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['C'] = [".####", "#....", "#....", "#....", "#....", "#....", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    public static void Draw(Picture pic, string text, float left, float top, float cell, Rgba outline, Rgba fill)
    {
        float x = left;
        foreach (char ch in text)
        {
            string[] rows = s_Font[ch];
            float x0 = x;
            bool On(float px, float py, float grow)
            {
                for (int r = 0; r < 7; r++)
                {
                    for (int col = 0; col < 5; col++)
                    {
                        // Each cell is widened by grow on all its sides, so the same letter test
                        // gives the plain shape at 0 and the outline at a larger value.
                        if (rows[r][col] == '#' && px >= x0 + (col * cell) - grow && px < x0 + ((col + 1) * cell) + grow
                            && py >= top + (r * cell) - grow && py < top + ((r + 1) * cell) + grow)
                        {
                            return true;
                        }
                    }
                }

                return false;
            }

            // The outline goes under the fill, letter by letter. It reaches 0.45 of a cell, less
            // than half the one-cell gap, so a letter's outline cannot touch the letter painted
            // before it.
            pic.Fill((px, py) => On(px, py, cell * 0.45f), outline);
            pic.Fill((px, py) => On(px, py, 0), (_, py) => Rgba.Lerp(fill, new Rgba(1, 0.9f, 0.55f, 1), (py - top) / (7 * cell)));
            // Five columns plus one empty cell make the step of 6; a space moves on by only 3.
            x += cell * (ch == ' ' ? 3 : 6);
        }
    }
}

// The engine's own PNG encoder, at its smallest output.
public static class Png
{
    public static void Save(string path, Picture pic)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Four bytes a pixel in the order R, G, B, A, with rows from the top as in Pixels. PNG
        // stores straight alpha too, so no conversion is needed.
        var rgba = new byte[pic.Width * pic.Height * 4];
        for (int i = 0; i < pic.Pixels.Length; i++)
        {
            Rgba c = pic.Pixels[i];
            rgba[(i * 4) + 0] = Byte(c.R);
            rgba[(i * 4) + 1] = Byte(c.G);
            rgba[(i * 4) + 2] = Byte(c.B);
            rgba[(i * 4) + 3] = Byte(c.A);
        }

        File.WriteAllBytes(path, PngEncoder.Encode(pic.Width, pic.Height, rgba, CompressionLevel.SmallestSize));
    }

    /// <summary>
    /// The clamp comes before the cast to byte, which would otherwise wrap: 256 would turn into 0.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

public static class Wav
{
    /// <summary>
    /// Writes a 44-byte header and then mono 16-bit PCM. BinaryWriter is little-endian, as WAV
    /// requires, and the int and short casts set the width of each field, so they must not change.
    /// </summary>
    public static void Save(string path, int rate, float[] samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 36 bytes of remaining header plus 2 a
        // sample. The click's 882 samples give 1800.
        w.Write(36 + (samples.Length * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second and then bytes per sample frame; both follow from one channel of two
        // bytes and must change together with the channel count or the bit depth.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (float v in samples)
        {
            // A sum of voices beyond ±1 is flattened at the limit instead of wrapping to the
            // opposite sign, which would be heard as a crack.
            w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767));
        }

        w.Flush();
        File.WriteAllBytes(path, s.ToArray());
    }
}

/// <summary>Small synthesised effects and two looping songs; noise comes from a fixed seed so output repeats.</summary>
public static class Synth
{
    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 steps double the frequency, so note 72 is about
    /// 523 Hz.
    /// </summary>
    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Phase counts whole cycles, not radians, and must not be negative. The square swings only to
    /// ±0.6, the others to ±1. Square and triangle do not start at zero, so callers add a short
    /// fade-in to avoid a click.
    /// </summary>
    private static double Osc(Wave wave, double phase) => wave switch
    {
        Wave.Square => (phase % 1) < 0.5 ? 0.6 : -0.6,
        Wave.Triangle => (4 * Math.Abs((phase % 1) - 0.5)) - 1,
        _ => Math.Sin(phase * 2 * Math.PI),
    };

    public static float[] Click(int rate)
    {
        var s = new float[rate * 40 / 1000];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            s[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 1300 * t) * Math.Exp(-t * 120));
        }

        return s;
    }

    public static float[] Catch(int rate)
    {
        var s = new float[rate * 180 / 1000];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double f = t < 0.06 ? 988 : 1480;
            // The phase is summed step by step, so when the pitch jumps at 0.06 s the wave goes on
            // from where it was. Computing f * t instead would make it skip at that moment.
            phase += f / rate;
            s[i] = (float)(0.35 * Osc(Wave.Square, phase) * Math.Exp(-t * 14) * Math.Min(1, t * 400));
        }

        return s;
    }

    public static float[] Hit(int rate)
    {
        var s = new float[rate * 300 / 1000];
        var random = new Random(7);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            // Moves 8% of the way towards fresh noise at each sample, which smooths away the high
            // part and leaves a rumble.
            low += (random.NextDouble() * 2 - 1 - low) * 0.08;
            // The pitch heard is the slope of (110 - 120t)t, which is 110 - 240t: it falls from
            // 110 Hz to 38 Hz over the 0.3 s.
            double thump = Math.Sin(2 * Math.PI * (110 - (t * 120)) * t);
            s[i] = (float)(((0.9 * low) + (0.6 * thump)) * Math.Exp(-t * 12));
        }

        return s;
    }

    public static float[] Dash(int rate)
    {
        var s = new float[rate * 220 / 1000];
        var random = new Random(11);
        double band = 0;
        double prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            // The smoothing loosens from 0.05 to about 0.31 during the sound, so the noise
            // brightens as it goes. Taking the difference between neighbouring values then removes
            // the low part.
            double k = 0.05 + (t * 1.2);
            double n = random.NextDouble() * 2 - 1;
            band += (n - band) * k;
            double high = band - prev;
            prev = band;
            // Half a sine wave swells and fades the sound, silent at both ends. Its 0.22 must
            // match the 220 ms of the buffer, or the end is cut off.
            s[i] = (float)(1.4 * high * Math.Sin(Math.PI * t / 0.22));
        }

        return s;
    }

    /// <summary>
    /// Plays the notes one after another, length seconds apart. Unlike in Song, a 0 is not a rest
    /// here but a very low note.
    /// </summary>
    public static float[] Notes(int rate, int[] notes, double length, Wave wave, double volume)
    {
        int each = (int)(rate * length);
        var s = new float[(each * notes.Length) + (rate / 5)];
        for (int n = 0; n < notes.Length; n++)
        {
            double f = Freq(notes[n]);
            // The last note rings on for a fifth of a second, which is why the buffer is that much
            // longer than the notes themselves.
            int span = n == notes.Length - 1 ? each + (rate / 5) : each;
            for (int i = 0; i < span; i++)
            {
                double t = (double)i / rate;
                s[(n * each) + i] += (float)(volume * Osc(wave, f * t) * Math.Exp(-t * 6) * Math.Min(1, t * 300));
            }
        }

        return s;
    }

    /// <summary>A loop of eighth notes: a square lead, a triangle bass and a soft hat on the off-beats.</summary>
    public static float[] Song(int rate, int bpm, int[] melody, int[] bass)
    {
        // Whole-number division drops the fraction: at 144 beats a minute and 22050 Hz an eighth
        // is 4593 samples, and 32 of them last about 6.67 s.
        int eighth = rate * 60 / bpm / 2;
        var s = new float[eighth * melody.Length];
        var random = new Random(3);
        for (int n = 0; n < melody.Length; n++)
        {
            for (int i = 0; i < eighth; i++)
            {
                // Time restarts with each eighth, so a repeated note is struck again, and no note
                // rings past its slot or past the end of the loop.
                double t = (double)i / rate;
                double v = 0;
                if (melody[n] > 0)
                {
                    v += 0.16 * Osc(Wave.Square, Freq(melody[n]) * t) * Math.Exp(-t * 5) * Math.Min(1, t * 500);
                }

                if (bass[n] > 0)
                {
                    // The bass does not die away by itself, so it is faded out over the last 200
                    // samples of its slot; without that each cut would click.
                    v += 0.3 * Osc(Wave.Triangle, Freq(bass[n]) * t) * Math.Min(1, (eighth - i) / 200.0) * Math.Min(1, t * 500);
                }

                if (n % 2 == 1)
                {
                    // Random numbers are drawn only on these odd eighths, so changing which ones
                    // play alters the noise of all the later hats.
                    v += 0.05 * (random.NextDouble() * 2 - 1) * Math.Exp(-t * 60);
                }

                // At their loudest the three voices add up to 0.096 + 0.3 + 0.05, about 0.45, well
                // inside the range that Wav.Save can store.
                s[(n * eighth) + i] = (float)v;
            }
        }

        return s;
    }
}
