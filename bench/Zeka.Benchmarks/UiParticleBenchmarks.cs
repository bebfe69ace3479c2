/*
 * Times one 1/60 s step of a world whose canvas holds a single particle effect. Setup builds the
 * canvas, puts the particle system and its UI graphic on one child object, emits the particles in
 * one burst and steps ten frames before measurement. Each benchmark call continues from the state
 * the last one left, so the effect has to keep its particles for the whole run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;

namespace Zeka.Benchmarks;

/// <summary>
/// One frame of a UI effect of 1,000 live particles: the system is simulated, the graphic rebuilds its
/// mesh and the UI pass hands it to a backend that draws nothing. A frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiParticleBenchmarks
{
    private World m_World = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        m_World.Screen.Width = 1000;
        m_World.Screen.Height = 1000;
        // The backend discards what it is given, so the figures hold no real drawing cost.
        m_World.RenderBackend = new NullBackend();
        var canvas = new SceneObject("Canvas", m_World, new RectTransform()).AddComponent<Canvas>();
        var rect = new RectTransform();
        _ = new SceneObject("fx", m_World, rect);
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(10, 10);
        ParticleSystem system = rect.SceneObject.AddComponent<ParticleSystem>();
        system.MaxParticles = 1000;
        // At 1/60 s a step this is 60 million frames, so no particle expires while measured.
        system.StartLifetime = 1e6f;
        system.StartSpeed = 20f;
        system.ShapeAngle = 180f;
        // With no steady emission, the particles come from the burst below alone.
        system.EmissionRate = 0f;
        system.TextureSheetAnimation.Enabled = true;
        system.TextureSheetAnimation.TilesX = 4;
        system.TextureSheetAnimation.TilesY = 4;
        // Comes after the settings above, so the burst is emitted under them and fills the limit
        // of 1000 exactly.
        system.Emit(1000);
        rect.SceneObject.AddComponent<CUIParticleSystem>().particleTexture = new Texture2D(4, 4);
        for (int i = 0; i < 10; i++)
        {
            m_World.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void StepFrameOfAThousandUiParticles() => m_World.Step(1f / 60f);

    private sealed class NullBackend : IRenderBackend
    {
        public void BeginFrame(Color clearColor)
        {
        }

        public void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public void SetClip(Rect? clip)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;

        public void EndFrame()
        {
        }
    }
}
