/*
 * Fetches the launch parameters that can override the review state, update address and game server
 * address, and stores them in CAppConst before the extraction check. They come from a web request
 * or from a message of the native side, and the two race: each looks at m_ExtractChecked first
 * and, once it is set, logs its answer and drops it. An unusable answer costs only the overrides,
 * as both paths still go on to CheckExtractResource.
 */
using System.Collections;
using Zeka.Engine.Net;
using Zeka.Engine.Platform;
using Zeka.Host.Core;

namespace Zeka.Host.Boot;

public sealed partial class CGamePreparedMgr
{
    /// <summary>
    /// Limits both the request's own time-out and the frame-clock wait, so the two stay equal.
    /// </summary>
    private const int DynamicParamTimeoutSeconds = 8;

    /// <summary>
    /// The native side's entry: <paramref name="param"/> is the JSON text of a <see cref="CDynamicParam"/>.
    /// Applies it (unless empty) and goes on to the extraction check, unless the launch-parameter
    /// request got there first; a message before the boot's first frame waits for it.
    /// </summary>
    public void ListenCallBack(string? param)
    {
        if (!m_IsOpened)
        {
            // The flag marks a waiting message, not the text, because a message may itself be
            // null.
            if (m_HasPendingNativeParam)
            {
                EngineLog.Warning("CGamePreparedMgr: a second native message before the boot opened; the first one is kept");
                return;
            }

            m_HasPendingNativeParam = true;
            m_PendingNativeParam = param;
            return;
        }

        if (m_ExtractChecked)
        {
            EngineLog.Info("CGamePreparedMgr: the native launch parameters came after the boot went on; not applied");
            return;
        }

        // An empty message still counts as an answer: nothing is applied, but the boot moves on.
        if (!string.IsNullOrEmpty(param))
        {
            try
            {
                CDynamicParam parameters = JsonRecord.FromJson<CDynamicParam>(param);
                ApplyDynamicParam(parameters, param);
            }
            catch (FormatException ex)
            {
                EngineLog.Error(BootLog.ErrorPrefix + "the native launch parameters are not a parameter record (" + ex.Message + "); the built-in settings stay");
            }
        }

        CheckExtractResource();
    }

    private IEnumerator GetGameDynamicParam()
    {
        string url = CAppConst.DYNAMIC_PARAM_URL;
        WebRequest? request = null;
        RequestWait? wait = null;
        if (BootAddress.IsRemote(url))
        {
            request = new WebRequest(url) { Timeout = DynamicParamTimeoutSeconds, BodyLimit = BootReplyLimits.LaunchParams };
            request.Send();

            // Also on the frame clock: the engine's own time-out runs on the wall clock.
            wait = RequestWait.Within(request, World.Time, DynamicParamTimeoutSeconds);
            yield return wait.Run();
        }
        else
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the launch-parameter address is not an http or https address; the built-in settings stay");
        }

        // Tested only after the wait, since ListenCallBack may have run during those frames.
        if (m_ExtractChecked)
        {
            EngineLog.Info("CGamePreparedMgr: the launch parameters came after the native message; not applied");
        }
        else
        {
            // A failed or timed-out request leaves the built-in settings, silently.
            if (request is not null && !wait!.TimedOut && request.Error.Length == 0)
            {
                ReadDynamicReply(request.Text);
            }

            CheckExtractResource();
        }

        request?.Dispose();
    }

    /// <summary>
    /// The reply is JSON inside JSON, hence two parses: {"data":"{\"updateUrl\":\"u\"}"} gives
    /// updateUrl "u". Both finish before anything is applied, so a malformed reply changes no
    /// setting.
    /// </summary>
    private void ReadDynamicReply(string body)
    {
        CDynamicParam parameters;
        try
        {
            CDynamicText reply = JsonRecord.FromJson<CDynamicText>(body);
            if (reply.data is null)
            {
                // Thrown to share the catch below with the parse errors.
                throw new FormatException("the reply has no data text");
            }

            parameters = JsonRecord.FromJson<CDynamicParam>(reply.data);
        }
        catch (FormatException ex)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the launch-parameter reply is not in the expected form (" + ex.Message + "); the built-in settings stay");
            return;
        }

        ApplyDynamicParam(parameters, body);
    }

    /// <summary>
    /// Sets all three values together; a missing address does not keep the earlier one but becomes
    /// empty.
    /// </summary>
    private void ApplyDynamicParam(CDynamicParam parameters, string source)
    {
        // Exact text comparison: "1.2" does not match "1.2.0".
        CAppConst.REVIEW_STATE = parameters.reviewVersion == World.App.Version;
        CAppConst.UPDATE_URL = parameters.updateUrl ?? string.Empty;
        CAppConst.GAME_SERVER_URL = parameters.gameServerUrl ?? string.Empty;

        EngineLog.Info(source);
        EngineLog.Info("Tavrin 提审版本号：" + parameters.reviewVersion);
        EngineLog.Info("Tavrin 热更新地址：" + parameters.updateUrl);
        EngineLog.Info("Tavrin 游戏服地址：" + parameters.gameServerUrl);
    }
}
