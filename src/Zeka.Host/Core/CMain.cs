using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Actions;
using Zeka.Host.Audio;
using Zeka.Host.Events;

namespace Zeka.Host.Core;

/// <summary>
/// The application's entry component in the first scene: fits the canvas to the screen when it is
/// created, starts the managers once the boot has prepared the data, then steps the action runner.
/// </summary>
public class CMain : Behaviour
{
    // Screens wider than 9:16 (portrait) keep the full height on screen; narrower ones the full width.
    private const float MatchHeightAspect = 0.5625f;

    private bool m_IsInitFramework;

    /// <summary>The scaler of the first scene's canvas; set in the scene and required.</summary>
    public CanvasScaler? canvasScaler;

    /// <summary>The one entry component; set when it is created.</summary>
    public static CMain? Instance { get; private set; }

    /// <summary>True once every manager has started.</summary>
    public bool IsInitFramework => m_IsInitFramework;

    /// <summary>Why the framework did not start (a manager's or the script's error in Init); null until such a failure.</summary>
    public Exception? StartError { get; private set; }

    /// <summary>Starts the framework once; a second call logs an error and starts nothing.</summary>
    public void Init()
    {
        if (m_IsInitFramework)
        {
            EngineLog.Error("重复初始化");
            return;
        }

        try
        {
            StartManagers();
        }
        catch (Exception ex)
        {
            // A manager that failed leaves the framework not started; the frame loop goes on.
            StartError = ex;
            EngineLog.Exception(ex, "CMain Error : the framework did not start");
            return;
        }

        m_IsInitFramework = true;
    }

    /// <summary>
    /// Starts the managers in their fixed order: CActionMgr, CEventMgr, CResourceMgr, CAudioMgr,
    /// then CXLuaMgr last, because it runs the script module and every other manager must be
    /// ready before the first script line. Each manager adds its Init call here in its place.
    /// </summary>
    protected virtual void StartManagers()
    {
        CActionMgr.Instance.Init();
        CEventMgr.Instance.Init();
        Resources.CResourceMgr.Instance.Init();
        CAudioMgr.Instance.Init();
        Script.CXLuaMgr.Instance.Init();
    }

    /// <summary>The per-frame work of the started framework: the action runner, with the scaled frame time.</summary>
    protected virtual void StepManagers(float deltaTime)
    {
        CActionMgr.Instance.Update(deltaTime);
    }

    protected override void Awake()
    {
        FitCanvasToScreen();
        Instance = this;
    }

    protected override void Update()
    {
        if (!m_IsInitFramework)
        {
            return;
        }

        StepManagers(World.Time.DeltaTime);
    }

    private void FitCanvasToScreen()
    {
        if (canvasScaler == null)
        {
            EngineLog.Error("CMain Error : canvasScaler is not set, the canvas keeps its scale");
            return;
        }

        string model = World.App.DeviceModel ?? string.Empty;
        if (model.ToLowerInvariant().Contains("ipad", StringComparison.Ordinal))
        {
            canvasScaler.MatchWidthOrHeight = 1f;
            return;
        }

        float aspect = (float)World.Screen.Width / World.Screen.Height;
        canvasScaler.MatchWidthOrHeight = aspect > MatchHeightAspect ? 1f : 0f;
    }
}
