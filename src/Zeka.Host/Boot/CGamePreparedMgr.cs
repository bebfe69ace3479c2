using System.Collections;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Sdk;

namespace Zeka.Host.Boot;

/// <summary>
/// The boot component on the first scene's boot object. It fetches the launch parameters, copies
/// the packaged data into the data root when needed, checks the data version against the update
/// server and downloads changed files, showing its progress and prompts on the panel below its
/// object, and finally starts the framework through <see cref="CMain"/>. All of it runs as frame
/// tasks on the main thread; failures are logged and the boot goes on with what it has.
/// </summary>
public sealed partial class CGamePreparedMgr : Behaviour
{
    public const string CopyMarkerKey = "shouldCopyPersistent";
    public const string UpdateTipVersionKey = "UpdateTipVersion";

    private const float LaunchDelaySeconds = 0.1f;

    private PreparedState m_PreparedState = PreparedState.None;
    private CUIGamePreparedPanel? m_UIGamePreparedPanel;

    private bool m_IsOpened;
    private bool m_ExtractChecked;
    private bool m_HasPendingNativeParam;
    private string? m_PendingNativeParam;
    private bool m_IsLaunching;

    /// <summary>Each progress report as it is handed to the analytics bridge (which drops it).</summary>
    internal event Action<string>? ProgressReported;

    internal PreparedState State => m_PreparedState;

    internal CUIGamePreparedPanel? Panel => m_UIGamePreparedPanel;

    /// <summary>
    /// Decides between extraction and the version check. Reached once per boot: the launch-parameter
    /// request and the native message both end here, and whichever comes second is not acted on.
    /// </summary>
    public void CheckExtractResource()
    {
        if (m_ExtractChecked)
        {
            EngineLog.Warning("CGamePreparedMgr: the extraction check already ran in this boot; not again");
            return;
        }

        m_ExtractChecked = true;
        string root = CAppConst.AssetBundleRootPath;
        bool present = Directory.Exists(root) && Directory.Exists(root + "lua/") && File.Exists(root + DataRootPath.ListFileName);
        if (present && World.Settings.GetString(CopyMarkerKey) == World.App.Version)
        {
            m_PreparedState = PreparedState.CheckVersion;
            StartTask(CheckUpdate());
            return;
        }

        // The marker is stored only once the last file is copied (FinishExtraction): an extraction
        // cut short leaves no marker, so the next start extracts again instead of trusting half a copy.
        World.Settings.DeleteKey(CopyMarkerKey);
        StartTask(OnExtractResource());
    }

    protected override void Start() => OpenBoot();

    protected override void Update() => BindPanelData();

    private void OpenBoot()
    {
        m_UIGamePreparedPanel = new CUIGamePreparedPanel();
        m_UIGamePreparedPanel.Show(SceneObject);
        Report("dot_init|initname,启动游戏|initid,1");
        m_PreparedState = PreparedState.None;
        m_IsOpened = true;

        if (m_HasPendingNativeParam)
        {
            // The native message came before the first frame; it goes first and the request is not needed.
            m_HasPendingNativeParam = false;
            ListenCallBack(m_PendingNativeParam);
            m_PendingNativeParam = null;
            return;
        }

        StartTask(GetGameDynamicParam());
    }

    private void Report(string text)
    {
        CUmengSDK.CustomEventParam(text);
        ProgressReported?.Invoke(text);
    }

    /// <summary>Enters <see cref="PreparedState.Prepared"/> and starts the launch, once.</summary>
    private void HotUpdateFinish()
    {
        m_PreparedState = PreparedState.Prepared;
        if (m_IsLaunching)
        {
            return;
        }

        m_IsLaunching = true;
        StartTask(LaunchGame());
    }

    private IEnumerator LaunchGame()
    {
        yield return new WaitForSeconds(LaunchDelaySeconds);

        // Hiding the boot object ends its per-frame refresh and stops its tasks; this routine
        // still runs to its end, as it is the one being stepped.
        SceneObject.SetActive(false);
        CMain? main = CMain.Instance;
        if (main == null || main.World != World)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the scene has no CMain; the framework cannot start");
            yield break;
        }

        main.Init();
    }
}
