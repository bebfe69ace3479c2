/*
 * Drives the boot panel from the state fields of the boot component. Update calls BindPanelData
 * each frame, which redraws the bar and texts for the current step, so a change of state shows up
 * without any event. During a download the bar is also a gate: GlideDownloadBar moves it towards
 * the count of files written, and only its arrival at the maximum calls CompleteHotUpdate.
 * OpenPopPanel wires the prompts to callbacks that retry, open the store page or skip the update
 * and go on to the launch.
 */
using System.Globalization;
using Zeka.Engine.Platform;

namespace Zeka.Host.Boot;

public sealed partial class CGamePreparedMgr
{
    public const string DownloadErrorTips = "Error in downloading file, please check the network and try again";
    public const string NewVersionTips = "New version is now available, please go to download";

    // The bar chases the files written at no less than this many files per second.
    private const float MinimumGlideSpeed = 8f;

    /// <summary>The per-frame refresh of the panel from the boot's state; in a download it also takes the last step.</summary>
    public void BindPanelData()
    {
        CUIGamePreparedPanel? panel = m_UIGamePreparedPanel;
        if (panel is null)
        {
            return;
        }

        switch (m_PreparedState)
        {
            case PreparedState.None:
                ShowStep(panel, string.Empty, 1f);
                break;
            case PreparedState.Decompression:
                panel.SetStepDescription("Decompression");
                // The range must be set before the value, as the panel clamps its stored value to
                // the range it holds: under a leftover range of 0 to 1, a count of 5 would be kept
                // as 1.
                panel.InitProgressBar(0f, m_MaxCopyFileCount);
                panel.SetProgressBarValue(m_CurCopyFileCount);
                panel.SetProgressBarDesc(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", m_CurCopyFileCount, m_MaxCopyFileCount));
                break;
            case PreparedState.CheckVersion:
                ShowStep(panel, "Check Version", 0f);
                break;
            case PreparedState.HotUpdate:
                panel.SetStepDescription("Downloading");
                GlideDownloadBar(panel);
                break;
            case PreparedState.Prepared:
                ShowStep(panel, "Done", 1f);
                break;
        }
    }

    /// <summary>Opens prompt 1 (download error), 2 (optional store update) or 3 (forced store update); other types do nothing.</summary>
    public void OpenPopPanel(int type)
    {
        CUIGamePreparedPanel? panel = m_UIGamePreparedPanel;
        if (panel is null)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "prompt " + type + " cannot open before the panel is shown");
            return;
        }

        string text = type switch
        {
            1 => DownloadErrorTips,
            2 or 3 => NewVersionTips,
            _ => string.Empty,
        };
        // Only an unknown type leaves the text empty, so it is neither logged nor opened.
        if (text.Length > 0)
        {
            EngineLog.Info("CGamePreparedMgr: prompt " + type + " opens: " + text);
        }

        switch (type)
        {
            case 1:
                panel.ShowPopupPanel(1, DownloadErrorTips, RetryDownload, null);
                break;
            case 2:
                panel.ShowPopupPanel(2, NewVersionTips, OpenStorePage, SkipOptionalUpdate);
                break;
            case 3:
                // No cancel action: the player cannot skip a forced update, and OpenStorePage
                // leaves the prompt open.
                panel.ShowPopupPanel(3, NewVersionTips, OpenStorePage, null);
                break;
        }
    }

    /// <summary>
    /// For steps without a file count: the value is a fraction of the bar, and clearing the
    /// description removes the numbers of an earlier step.
    /// </summary>
    private static void ShowStep(CUIGamePreparedPanel panel, string step, float value)
    {
        panel.SetStepDescription(step);
        panel.InitProgressBar(0f, 1f);
        panel.SetProgressBarValue(value);
        panel.SetProgressBarDesc(string.Empty);
    }

    private void GlideDownloadBar(CUIGamePreparedPanel panel)
    {
        panel.InitProgressBar(0f, m_MaxHotUpdateCount);
        float value = panel.GetProgressBarValue();
        if (value < m_CurHotUpdateCount)
        {
            // Speed grows with the gap: 10 files behind gives 80 files per second, so a 0.02 s
            // frame moves the bar by 1.6. The floor applies below a gap of 1, where the bar would
            // otherwise only creep closer without arriving.
            float speed = Math.Max(MinimumGlideSpeed, MinimumGlideSpeed * (m_CurHotUpdateCount - value));
            float next = Math.Min(value + speed * World.Time.DeltaTime, m_CurHotUpdateCount);
            panel.SetProgressBarValue(next);
            // The size shown is estimated from the share of files, not from bytes received: 3 of
            // 12 files in a 40M update reads as 10M.
            float done = next / m_MaxHotUpdateCount * m_HotUpdateResourceSize;
            panel.SetProgressBarDesc(string.Format(CultureInfo.CurrentCulture, "{0:N}M/{1:N}M", done, m_HotUpdateResourceSize));
        }

        // The bar never runs ahead of the files written, so at its end every file is in the stage.
        if (panel.GetProgressBarValue() >= m_MaxHotUpdateCount && !m_IsCommitFailed)
        {
            // Reached from the frame refresh, so the failure flag keeps a failed commit from being
            // started again on every frame.
            CompleteHotUpdate();
        }
    }

    private void OpenStorePage()
    {
        if (!BootAddress.IsStorePage(m_AppStoreUrl))
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the store address \"" + BootLog.Quote(m_AppStoreUrl) + "\" is not a web or store address; not opened");
            return;
        }

        World.App.OpenUrl(m_AppStoreUrl);
    }

    private void SkipOptionalUpdate()
    {
        // Stores the skipped server version under the update-tip key before HotUpdateFinish enters
        // Prepared and starts the launch.
        World.Settings.SetString(UpdateTipVersionKey, m_ServerVersionCode);
        m_UIGamePreparedPanel?.HidePopupPanel();
        HotUpdateFinish();
    }
}
