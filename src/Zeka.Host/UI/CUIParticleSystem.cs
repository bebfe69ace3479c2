using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Host.UI;

/// <summary>
/// Shows the particle system on its object inside the UI: each frame it advances the system by the
/// unscaled frame time and rebuilds one textured, coloured quad per live particle, so the effect is
/// sorted, masked and batched like any graphic and keeps moving while the time scale is 0. The system's
/// own renderer gets a material of the hidden shader, so the particles show only here.
/// </summary>
/// <remarks>
/// Without a material of its own the graphic draws with one of the particle clip shader, clip off,
/// so that <see cref="Render.CParticleClip"/> can clip it; a clone makes its own, so clipping one copy leaves
/// the others alone. A texture sheet switched on after initialisation
/// (no frame count yet) draws the plain texture rectangle.
/// </remarks>
public class CUIParticleSystem : MaskableGraphic
{
    public Texture2D? particleTexture;

    public Sprite? particleSprite;

    /// <summary>Held for scripts; not used here.</summary>
    public ContentSizeFitter? csf;

    [NotSerialized]
    public ParticleSystemRenderer? particleRenderer;

    // Names the clip material each graphic makes for itself; a clone copies the reference and makes its own.
    private const string OwnClipMaterialName = "UI particle clip (own)";

    private readonly UIVertex[] _quad = new UIVertex[4];
    private Transform? _transform;
    private ParticleSystem? _particleSystem;
    private Particle[]? _particles;
    private Vector4 _uv;
    private TextureSheetAnimationModule? _textureSheetAnimation;
    private int _textureSheetAnimationFrames;
    private Vector2 _textureSheedAnimationFrameSize;

    public override Texture2D? MainTexture => particleTexture ?? particleSprite?.Texture;

    /// <summary>The texture the particles are drawn with, under the name scripts know it by.</summary>
    public Texture2D? mainTexture => MainTexture;

    /// <summary>Takes the particle system and its renderer; false when the object has no particle system.</summary>
    protected bool Initialize()
    {
        _transform ??= Transform;
        particleRenderer = GetComponent<ParticleSystemRenderer>();
        if (_particleSystem is null)
        {
            _particleSystem = GetComponent<ParticleSystem>();
            if (_particleSystem is null)
            {
                return false;
            }

            particleRenderer ??= _particleSystem.SceneObject.AddComponent<ParticleSystemRenderer>();
            if (particleRenderer.SharedMaterial is { } shared && shared.HasProperty(Material.MainTextureProperty))
            {
                particleTexture = shared.MainTexture;
            }

            _particleSystem.ScalingMode = ParticleSystemScalingMode.Local;
            _particles = null;
            particleRenderer.Material = HiddenMaterial();
        }
        else if (particleRenderer is not null && particleRenderer.SharedMaterial is null)
        {
            particleRenderer.Material = HiddenMaterial();
        }

        // A zero step pauses the system now, so it does not also advance itself before the first frame here.
        _particleSystem.Simulate(0f, false, false);
        _particles ??= new Particle[_particleSystem.MaxParticles];
        if (particleTexture is not null)
        {
            _uv = new Vector4(0f, 0f, 1f, 1f);
        }
        else if (particleSprite is not null)
        {
            Rect outer = particleSprite.UvRect;
            _uv = new Vector4(outer.XMin, outer.YMin, outer.XMax, outer.YMax);
        }

        _textureSheetAnimation = _particleSystem.TextureSheetAnimation;
        _textureSheetAnimationFrames = 0;
        _textureSheedAnimationFrameSize = Vector2.Zero;
        if (_textureSheetAnimation.Enabled)
        {
            _textureSheetAnimationFrames = _textureSheetAnimation.TilesX * _textureSheetAnimation.TilesY;
            _textureSheedAnimationFrameSize = new Vector2(1f / _textureSheetAnimation.TilesX, 1f / _textureSheetAnimation.TilesY);
        }

        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Material is null || Material.Name == OwnClipMaterialName)
        {
            Material = new Material(ShaderLibrary.FindOrDefault(ShaderLibrary.UiParticlesClip)) { Name = OwnClipMaterialName };
        }

        if (!Initialize())
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (_particleSystem is null || _particleSystem.IsDestroyed)
        {
            return;
        }

        _particleSystem.Simulate(World.Time.UnscaledDeltaTime, false, false);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        if (!SceneObject.ActiveInHierarchy || _particleSystem is null || _particles is null || _transform is null)
        {
            return;
        }

        int count = _particleSystem.GetParticles(_particles);
        if (count == 0)
        {
            return;
        }

        bool local = _particleSystem.SimulationSpace == ParticleSystemSimulationSpace.Local;
        bool shapeScaled = _particleSystem.ScalingMode == ParticleSystemScalingMode.Shape;
        float scaleFactor = shapeScaled ? Canvas?.ScaleFactor ?? 1f : 1f;
        bool billboard = particleRenderer is null || particleRenderer.RenderMode == ParticleSystemRenderMode.Billboard;
        float lengthScale = particleRenderer?.LengthScale ?? 1f;
        TextureSheetAnimationModule? sheet = _textureSheetAnimation;
        bool animated = sheet is { Enabled: true } && _textureSheetAnimationFrames > 0;
        UIVertex[] quad = _quad;

        for (int i = 0; i < count; i++)
        {
            ref readonly Particle particle = ref _particles[i];
            Vector3 position = local ? particle.Position : _transform.InverseTransformPoint(particle.Position);
            if (shapeScaled)
            {
                position.X /= scaleFactor;
                position.Y /= scaleFactor;
            }

            var p = new Vector2(position.X, position.Y);
            float theta = -particle.Rotation * MathF.PI / 180f;
            float h = particle.CurrentSize * 0.5f;
            var a = new Vector2(h * MathF.Cos(theta), h * MathF.Sin(theta));
            var b = new Vector2(h * MathF.Cos(theta + (MathF.PI / 2f)), h * MathF.Sin(theta + (MathF.PI / 2f)));

            Vector4 uv = animated ? SheetFrame(sheet!, particle) : _uv;

            for (int k = 0; k < 4; k++)
            {
                quad[k] = UIVertex.Default;
                quad[k].Color = particle.CurrentColor;
            }

            if (billboard)
            {
                quad[0].Position = To3(p - a - b);
                quad[1].Position = To3(p - a + b);
                quad[2].Position = To3(p + a + b);
                quad[3].Position = To3(p + a - b);
            }
            else
            {
                Vector2 length = 2f * b * lengthScale;
                quad[0].Position = To3(p - a);
                quad[1].Position = To3(p - a + length);
                quad[2].Position = To3(p + a + length);
                quad[3].Position = To3(p + a);
            }

            quad[0].Uv0 = new Vector2(uv.X, uv.Y);
            quad[1].Uv0 = new Vector2(uv.X, uv.W);
            quad[2].Uv0 = new Vector2(uv.Z, uv.W);
            quad[3].Uv0 = new Vector2(uv.Z, uv.Y);
            vh.AddUIVertexQuad(quad);
        }
    }

    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0f);

    private static Material HiddenMaterial() => new(ShaderLibrary.FindOrDefault(ShaderLibrary.UiParticlesHidden));

    private Vector4 SheetFrame(TextureSheetAnimationModule sheet, in Particle particle)
    {
        // The frame size is the one read at initialisation; keep the frame inside that sheet.
        int frame = sheet.FrameAt(particle.AgeFraction) % _textureSheetAnimationFrames;
        int tilesX = Math.Max(1, (int)MathF.Round(1f / _textureSheedAnimationFrameSize.X));
        int column = frame % tilesX;
        int row = frame / tilesX;
        float uMin = _textureSheedAnimationFrameSize.X * column;
        float vMin = _textureSheedAnimationFrameSize.Y * row;
        return new Vector4(uMin, vMin, uMin + _textureSheedAnimationFrameSize.X, vMin + _textureSheedAnimationFrameSize.Y);
    }
}
