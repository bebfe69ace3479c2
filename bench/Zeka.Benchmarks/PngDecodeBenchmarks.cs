using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Formats;

namespace Zeka.Benchmarks;

/// <summary>
/// A 2048x2048 PNG to pixels in memory: opened from a bundle and decoded by the window player's decoder
/// (and by the managed one of headless runs), against raylib's own image load of the same file (the
/// target: at most 1.3 times raylib). All stop before the GPU upload, which is the same call for all.
/// </summary>
[MemoryDiagnoser]
public class PngDecodeBenchmarks
{
    private const int Side = 2048;

    private string m_Folder = null!;
    private string m_Png = null!;
    private string m_Bundle = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        World.Current = new World();
        EngineLog.SetSinks();
        m_Folder = Directory.CreateTempSubdirectory("zeka-bench-png-").FullName;
        var pixels = new byte[Side * Side * 4];
        // A gradient with noise: compresses like a real picture, neither flat nor random.
        var random = new Random(3);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int x = (i / 4) % Side;
            int y = (i / 4) / Side;
            pixels[i] = (byte)(x / 8);
            pixels[i + 1] = (byte)(y / 8);
            pixels[i + 2] = (byte)random.Next(64);
            pixels[i + 3] = 255;
        }

        byte[] png = Zeka.Testing.PngImage.Encode(Side, Side, pixels);
        m_Png = Path.Combine(m_Folder, "big.png");
        File.WriteAllBytes(m_Png, png);
        m_Bundle = Path.Combine(m_Folder, "big");
        var index = new BundleIndex { Name = "big", Assets = [new BundleAssetEntry { Name = "big", Kind = BundleAssetKinds.Texture, File = "big.png" }] };
        File.WriteAllBytes(m_Bundle, Zeka.Deploy.Packaging.BundleBuilder.Zip(index, new Dictionary<string, byte[]> { ["big.png"] = png }));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    [Benchmark(Baseline = true)]
    public int RaylibLoadImage()
    {
        Image image = Raylib.LoadImage(m_Png);
        int width = image.Width;
        Raylib.UnloadImage(image);
        return width;
    }

    [Benchmark]
    public int ThroughABundle()
    {
        World.Current.Bundles.ImageDecoder = new Zeka.Player.Desktop.RaylibImageDecoder();
        return OpenAndLoad();
    }

    [Benchmark]
    public int ThroughABundleManaged()
    {
        World.Current.Bundles.ImageDecoder = new StbImageDecoder();
        return OpenAndLoad();
    }

    private int OpenAndLoad()
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(m_Bundle)!;
        int width = bundle.LoadAsset<Zeka.Engine.Rendering.Texture2D>("big")!.Width;
        bundle.Unload(true);
        return width;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_Folder, recursive: true);
}
