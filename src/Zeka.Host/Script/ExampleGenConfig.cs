using System.Collections;
using System.Numerics;
using Zeka.Engine.Animation;
using Zeka.Engine.Assets;
using Zeka.Engine.Geometry;
using Zeka.Engine.Net;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;
using Zeka.Engine.UI.Events;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Script;

/// <summary>
/// What the binding generator binds beyond the host's own classes, in one place: the types scripts
/// call, the callback and contract types script functions and tables become, and the members that
/// are never bound. The generator reads these lists from this source at build time; the bridge reads
/// the same lists at run time, so a black-listed member is hidden from reflective access as well.
/// Other bound types are listed in ScriptBindingList.cs.
/// </summary>
[ScriptGenConfig]
public static class ExampleGenConfig
{
    /// <summary>The types whose public members scripts call, with generated entries.</summary>
    public static IReadOnlyList<Type> BoundTypes { get; } =
    [
        typeof(object),
        typeof(EngineObject),
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(Color),
        typeof(Ray),
        typeof(Bounds),
        typeof(Ray2D),
        typeof(GameClock),
        typeof(SceneObject),
        typeof(Component),
        typeof(Behaviour),
        typeof(Transform),
        typeof(BuiltInResources),
        typeof(TextAsset),
        typeof(Keyframe),
        typeof(AnimationCurve),
        typeof(AnimationClip),
        typeof(ScriptBehaviour),
        typeof(ParticleSystem),
        typeof(SkinnedMeshRenderer),
        typeof(Renderer),
        typeof(LegacyWebRequest),
        typeof(Math),
        typeof(List<int>),
        typeof(Action<string>),
        typeof(EngineLog),
    ];

    /// <summary>
    /// The callback and contract types script functions and tables become.
    /// </summary>
    public static IReadOnlyList<Type> CallbackTypes { get; } =
    [
        typeof(Action),
        typeof(Func<double, double, double>),
        typeof(Action<string>),
        typeof(Action<double>),
        typeof(UIAction),
        typeof(IEnumerator),
        typeof(ILuaMain),
    ];

    /// <summary>Members never bound: doors out of the script's sandbox, and engine internals a script has no business driving.</summary>
    public static IReadOnlyList<ScriptMemberRef> BlackList { get; } =
    [
        // Reflection doors: from a type or a method object a script reaches every member of the process.
        new("System.Object", "GetType"),
        new("System.Delegate", "Method"),
        new("System.Delegate", "Target"),
        new("System.Delegate", "DynamicInvoke"),
        // A delegate is made from a script function, never from a raw method pointer.
        new("System.Action`1", ".ctor", "System.Object", "System.IntPtr"),
        // The frame loop, its backends and the process's world belong to the player.
        new("Zeka.Engine.Scene.World", "Step"),
        new("Zeka.Engine.Scene.World", "Render"),
        new("Zeka.Engine.Scene.World", "RenderBackend"),
        new("Zeka.Engine.Scene.World", "InputBackend"),
        new("Zeka.Engine.Scene.World", "AssetResolver"),
        new("Zeka.Engine.Scene.World", "ProcessCurrent"),
        // Scenes come from bundles; a path would read any file.
        new("Zeka.Engine.Scene.World", "LoadScene", "System.String"),
        // The wall clock behind the pacer; a script replacing it would stall or race the frames.
        new("Zeka.Engine.Time.GameClock", "RealTime"),
        // Input is the backend's to feed.
        new("Zeka.Engine.Input.InputState", "Enqueue"),
        new("Zeka.Engine.Input.InputState", "SetPointer"),
        new("Zeka.Engine.Input.InputState", "SetTouches"),
        // A script silencing or unhooking the log would hide its own failures.
        new("Zeka.Engine.Platform.EngineLog", "SetSinks"),
        new("Zeka.Engine.Platform.EngineLog", "RemoveSink"),
        // Replacing the platform's opener would route every address a script opens.
        new("Zeka.Engine.Platform.ApplicationInfo", "UrlOpener"),
        // Settings live in the application's folder; a store on any other folder writes anywhere.
        new("Zeka.Engine.Platform.StoredSettings", ".ctor", "System.String"),
    ];
}
