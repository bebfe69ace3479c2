using Zeka.Engine.Assets;
using Zeka.Engine.Audio;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Time;

namespace Zeka.Engine.Scene;

/// <summary>
/// The scene tree and its frame loop. One frame: input, fixed steps (0.02 s of game time each),
/// Update, frame tasks, LateUpdate, sound, end-of-frame tasks, deferred destroys, render. Messages from the
/// native side reach their scene objects at the start of the frame, after input.
/// Nothing here reads the wall clock: the caller gives each frame's time.
/// </summary>
/// <remarks>
/// A world owns the state that would otherwise be process-wide: its log sinks, the native side's
/// classes and messages, and its event systems; the static facades (<see cref="EngineLog"/>,
/// <see cref="NativeBridge"/>) act on <see cref="Current"/>. Current flows with the logical call
/// context (as an <see cref="AsyncLocal{T}"/>): setting it holds for the rest of that flow, for the
/// tasks, timers and threads it starts, so each test or session sees its own world. Code that runs
/// without such a flow sees <see cref="ProcessCurrent"/>. Work that reports back from another thread
/// takes what it needs from the world when it starts, not when it ends.
/// </remarks>
public sealed class World
{
    private static readonly AsyncLocal<World?> s_Current = new();
    private static World? s_ProcessCurrent;

    private readonly List<SceneObject> m_Roots = new();
    private readonly BehaviourList m_Updates = new();
    private readonly BehaviourList m_FixedUpdates = new();
    private readonly BehaviourList m_LateUpdates = new();
    private readonly List<Behaviour> m_PendingStart = new();
    private readonly List<EngineObject> m_DestroyQueue = new();
    private readonly List<IRenderPass> m_RenderPasses = new();
    private readonly RepeatedErrorLog m_CallbackErrors = new();
    private StoredSettings? m_Settings;

    public World()
        : this(new LogSinkSet(new ConsoleLogSink()))
    {
    }

    /// <summary>A world that logs to <paramref name="logSinks"/>, which it may share with another world.</summary>
    public World(LogSinkSet logSinks)
    {
        ArgumentNullException.ThrowIfNull(logSinks);
        LogSinks = logSinks;
        Tasks = new FrameTaskScheduler(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>The world of this flow, which new scene objects join; <see cref="ProcessCurrent"/> when the flow set none.</summary>
    public static World Current
    {
        get => s_Current.Value ?? ProcessCurrent;
        set => s_Current.Value = value;
    }

    /// <summary>The world of code that runs outside any flow that set <see cref="Current"/> (the player sets it); made on first use.</summary>
    public static World ProcessCurrent
    {
        get
        {
            World? world = Volatile.Read(ref s_ProcessCurrent);
            return world ?? Interlocked.CompareExchange(ref s_ProcessCurrent, new World(), null) ?? s_ProcessCurrent!;
        }
        set => Volatile.Write(ref s_ProcessCurrent, value);
    }

    /// <summary>Where <see cref="EngineLog"/> writes while this world is current; the console unless given.</summary>
    public LogSinkSet LogSinks { get; }

    /// <summary>Every failure caught while this world is current, each occurrence (<see cref="EngineLog.Exception"/> reports here).</summary>
    public ErrorReports Errors { get; } = new();

    /// <summary>The native classes and the messages from the native side (<see cref="NativeBridge"/> while this world is current).</summary>
    public NativeSide Native { get; } = new();

    /// <summary>The enabled event systems of this world, oldest first.</summary>
    internal List<UI.EventSystems.EventSystem> EventSystems { get; } = new();

    /// <summary>The enabled 2D colliders of this world, oldest first, which <see cref="Physics.Physics2D"/> queries.</summary>
    internal List<Physics.Collider2D> Colliders2D { get; } = new();

    /// <summary>The enabled cameras of this world, oldest first; the first is the main camera.</summary>
    internal List<Camera> Cameras { get; } = new();

    public GameClock Time { get; } = new();

    /// <summary>The real work (transfers, background reads, native answers) this world waits for.</summary>
    public RealWorkTracker RealWork { get; } = new();

    public FrameTaskScheduler Tasks { get; }

    public InputState Input { get; } = new();

    /// <summary>The sound of this world: backend, listener, playing sources.</summary>
    public AudioSystem Audio { get; }

    public ScreenInfo Screen { get; } = new();

    public ApplicationInfo App { get; } = new();

    /// <summary>The stored settings of the application, in <see cref="ApplicationInfo.PersistentPath"/> as it is on first use.</summary>
    public StoredSettings Settings => m_Settings ??= new StoredSettings(App.PersistentPath);

    /// <summary>Resolves the asset references of scene files built in this world; without one they stay unset.</summary>
    public IAssetResolver? AssetResolver { get; set; }

    /// <summary>The asset bundles open in this world, by name, and the image decoder they use.</summary>
    public LoadedBundles Bundles { get; } = new();

    public IInputBackend? InputBackend { get; set; }

    public IRenderBackend? RenderBackend { get; set; }

    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Drawing into render textures, carried out at the start of the next render.</summary>
    public ImmediateDrawing Immediate { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => m_Roots;

    /// <summary>The number of behaviours that get Update.</summary>
    public int UpdatingCount => m_Updates.Count;

    public void AddRenderPass(IRenderPass pass)
    {
        if (!m_RenderPasses.Contains(pass))
        {
            m_RenderPasses.Add(pass);
            m_RenderPasses.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
    }

    public T? GetRenderPass<T>() where T : class, IRenderPass => m_RenderPasses.OfType<T>().FirstOrDefault();

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds.</summary>
    public void Step(float deltaTime)
    {
        Advance(deltaTime);
        Render();
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> unscaled seconds without drawing it: for a world whose
    /// drawing is part of another's frame (an overlay over the game).
    /// </summary>
    public void Advance(float deltaTime)
    {
        InputBackend?.Poll(Input);
        Input.BeginFrame();
        Time.BeginFrame(deltaTime);
        Native.Messages.DeliverTo(this);

        RunPendingStarts();
        Time.InFixedStep = true;
        try
        {
            while (Time.NextFixedStep())
            {
                RunPendingStarts();
                RunPass(m_FixedUpdates, BehaviourCallbacks.FixedUpdate);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }

        RunPendingStarts();
        RunPass(m_Updates, BehaviourCallbacks.Update);
        Tasks.ResumeWaiting();
        RunPass(m_LateUpdates, BehaviourCallbacks.LateUpdate);
        Audio.Step(Time.UnscaledDeltaTime);
        Tasks.ResumeEndOfFrame();
        ProcessDestroyQueue();
        m_CallbackErrors.Flush(Time.UnscaledTimeAsDouble);

        m_Updates.Compact(static (b, slot) => b.UpdateSlot = slot);
        m_FixedUpdates.Compact(static (b, slot) => b.FixedUpdateSlot = slot);
        m_LateUpdates.Compact(static (b, slot) => b.LateUpdateSlot = slot);
    }

    /// <summary>Draws the current state with the render backend, if there is one.</summary>
    public void Render()
    {
        IRenderBackend? backend = RenderBackend;
        if (backend is null)
        {
            Immediate.Discard();
            return;
        }

        backend.BeginFrame(ClearColor);
        try
        {
            Immediate.Flush(backend);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Drawing into render textures failed");
        }

        foreach (IRenderPass pass in m_RenderPasses)
        {
            try
            {
                pass.Render(this, backend);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Render pass failed");
            }
        }

        backend.EndFrame();
    }

    /// <summary>
    /// Changes scene: reads the scene file first (a file that cannot be read or parsed is logged and changes
    /// nothing), then destroys every root object not kept across scene changes (at the end of the frame, as
    /// every destroy) and builds the new scene. Returns its root objects, or null if the file was refused.
    /// </summary>
    public IReadOnlyList<SceneObject>? LoadScene(string path)
    {
        SceneTemplate scene;
        try
        {
            scene = SceneTemplate.Load(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SceneFormatException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Scene {path} not loaded: {ex.Message}");
            return null;
        }

        return LoadScene(scene);
    }

    /// <summary>Changes scene to a parsed one: destroys every root object not kept across scene changes, then builds <paramref name="scene"/>.</summary>
    public IReadOnlyList<SceneObject> LoadScene(SceneTemplate scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (SceneObject root in m_Roots.ToArray())
        {
            if (!root.KeepAcrossSceneChanges)
            {
                Destroy(root);
            }
        }

        return scene.InstantiateAll(null, this);
    }

    /// <summary>The first active object with this name, searching the whole tree depth first.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject root in m_Roots)
        {
            SceneObject? found = FindByName(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (Transform child in obj.Transform.Children)
        {
            SceneObject? found = FindByName(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj) => m_Roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => m_Roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => m_Roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        m_Roots.Remove(obj);
        m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), obj);
    }

    internal void Destroy(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (target is SceneObject obj)
        {
            obj.MarkDestroyed();
        }
        else
        {
            target.IsDestroyed = true;
        }

        m_DestroyQueue.Add(target);
    }

    /// <summary>Awakens a component of an active object and enables it if it is an enabled behaviour.</summary>
    internal void Activate(Component component)
    {
        if (!component.IsAwake)
        {
            component.IsAwake = true;
            Invoke(component, static c => c.Awake(), "Awake");
        }

        if (component is Behaviour b && b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.IsRunning)
        {
            return;
        }

        b.IsRunning = true;
        Invoke(b, static c => ((Behaviour)c).OnEnable(), "OnEnable");
        if (!b.IsRunning)
        {
            return;
        }

        if (b.HasStarted)
        {
            AddToLists(b);
        }
        else if (!b.StartPending)
        {
            b.StartPending = true;
            m_PendingStart.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.IsRunning)
        {
            return;
        }

        b.IsRunning = false;
        RemoveFromLists(b);
        b.StopAllTasks();
        Invoke(b, static c => ((Behaviour)c).OnDisable(), "OnDisable");
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < m_PendingStart.Count; i++)
        {
            Behaviour b = m_PendingStart[i];
            b.StartPending = false;
            if (!b.IsActiveAndEnabled || b.HasStarted)
            {
                continue;
            }

            b.HasStarted = true;
            Invoke(b, static c => ((Behaviour)c).Start(), "Start");
            if (b.IsActiveAndEnabled)
            {
                AddToLists(b);
            }
        }

        m_PendingStart.Clear();
    }

    private void AddToLists(Behaviour b)
    {
        BehaviourCallbacks callbacks = BehaviourCallbackCache.Of(b.GetType());
        if ((callbacks & BehaviourCallbacks.Update) != 0 && b.UpdateSlot < 0)
        {
            b.UpdateSlot = m_Updates.Add(b);
        }

        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0 && b.FixedUpdateSlot < 0)
        {
            b.FixedUpdateSlot = m_FixedUpdates.Add(b);
        }

        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0 && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = m_LateUpdates.Add(b);
        }
    }

    private void RemoveFromLists(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            m_Updates.RemoveAt(b.UpdateSlot);
            b.UpdateSlot = -1;
        }

        if (b.FixedUpdateSlot >= 0)
        {
            m_FixedUpdates.RemoveAt(b.FixedUpdateSlot);
            b.FixedUpdateSlot = -1;
        }

        if (b.LateUpdateSlot >= 0)
        {
            m_LateUpdates.RemoveAt(b.LateUpdateSlot);
            b.LateUpdateSlot = -1;
        }
    }

    private void RunPass(BehaviourList list, BehaviourCallbacks which)
    {
        // Behaviours added during the pass wait for the next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = list[i];
            if (b is null || b.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (which)
                {
                    case BehaviourCallbacks.Update:
                        b.Update();
                        break;
                    case BehaviourCallbacks.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                // A callback that fails every frame would flood the log.
                m_CallbackErrors.Report(b, $"{which} of {b.GetType().Name} on {b.Name} failed", ex, Time.UnscaledTimeAsDouble);
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destroy calls made by OnDisable/OnDestroy join the queue and are handled in this pass too.
        for (int i = 0; i < m_DestroyQueue.Count; i++)
        {
            switch (m_DestroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component component:
                    DestroyComponentNow(component);
                    break;
            }
        }

        m_DestroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAttachedToWorld)
        {
            return;
        }

        foreach (Transform child in obj.Transform.Children.ToArray())
        {
            DestroyNow(child.SceneObject);
        }

        foreach (Component c in obj.Components.ToArray())
        {
            DestroyComponentNow(c);
        }

        Transform? parent = obj.Transform.Parent;
        if (parent is null)
        {
            m_Roots.Remove(obj);
        }
        else
        {
            parent.DetachChildForDestroy(obj.Transform);
        }

        obj.IsAttachedToWorld = false;
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsTornDown)
        {
            return;
        }

        component.IsTornDown = true;
        if (component is Behaviour b)
        {
            DisableBehaviour(b);
            if (b.StartPending)
            {
                b.StartPending = false;
            }
        }

        if (component.IsAwake)
        {
            Invoke(component, static c => c.OnDestroy(), "OnDestroy");
        }

        if (component is not Transform)
        {
            component.SceneObject.RemoveComponent(component);
        }
    }

    private static void Invoke(Component component, Action<Component> hook, string name)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"{name} of {component.GetType().Name} on {component.Name} failed");
        }
    }
}
