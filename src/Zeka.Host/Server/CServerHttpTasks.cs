using System.Collections;
using Zeka.Engine.Net;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Server;

/// <summary>
/// The game server's HTTP work, as frame tasks: each ends by handing one text to its reply callback,
/// which the bridge reads at that moment (so a later registration redirects replies in flight).
/// </summary>
internal static class CServerHttpTasks
{
    /// <summary>Seconds a payment-order or invitation request may take.</summary>
    public const int RequestTimeout = 8;

    /// <summary>Game-clock seconds without download progress after which the server-time request is given up.</summary>
    public const float ServerTimeStallLimit = 2f;

    /// <summary>Game-clock seconds the whole server-time request may take, however steadily its reply trickles in.</summary>
    public const float ServerTimeLimit = 8f;

    /// <summary>
    /// A POST of the UTF-8 body (no content type of the host's own), or a GET without body when
    /// <paramref name="method"/> is GET. Replies "success|body", or "fail|" for network failures,
    /// time-outs and error statuses, whose body is never passed on.
    /// </summary>
    public static IEnumerator Send(string method, string url, IReadOnlyDictionary<string, string>? headers, string? body,
        string successName, string failName, Action<string> reply)
    {
        using WebRequest request = method == WebRequest.MethodPost
            ? WebRequest.Post(url, body ?? string.Empty)
            : WebRequest.Get(url);
        request.Timeout = RequestTimeout;
        LimitReply(request);
        SetHeaders(request, headers);
        yield return request.Send();

        string message;
        if (request.Error.Length > 0)
        {
            EngineLog.Error(request.Error);
            message = failName + "|";
        }
        else
        {
            message = successName + "|" + request.Text;
        }

        reply(message);
    }

    /// <summary>
    /// The server time: a POST of <paramref name="jsonData"/>, watched on the game clock. Replies once:
    /// the body on success, the empty text on an error, a stall of more than 2 seconds or after 8 seconds.
    /// </summary>
    public static IEnumerator ServerTime(World world, string url, string? jsonData, IReadOnlyDictionary<string, string>? headers, Action<string> reply)
    {
        using WebRequest request = WebRequest.Post(url, jsonData ?? string.Empty);
        LimitReply(request);
        SetHeaders(request, headers);
        request.Send();

        float startedAt = world.Time.Time;
        float timeout = world.Time.Time;
        float process = request.DownloadProgress;
        float downTimeOut = ServerTimeStallLimit;
        while (!request.IsDone)
        {
            float progress = request.DownloadProgress;
            if (progress > process)
            {
                timeout = world.Time.Time;
                process = progress;
            }

            if (world.Time.Time - timeout > downTimeOut || world.Time.Time - startedAt >= ServerTimeLimit)
            {
                // Given up: the reply is the empty text, and nothing more comes for this request.
                reply(string.Empty);
                yield break;
            }

            yield return null;
        }

        reply(request.Error.Length > 0 ? string.Empty : request.Text);
    }

    /// <summary>
    /// The interstitial configuration: a GET of <paramref name="url"/> whose JSON names the address of the
    /// configuration, then a GET of that address on <paramref name="owner"/>. A failed first stage is only
    /// logged; the second replies "InterstitialAdCfgSuccess|body" or "InterstitialAdCfgFail|".
    /// </summary>
    public static IEnumerator InterstitialConfig(Behaviour owner, string url, Action<string> reply)
    {
        string? address;
        using (WebRequest request = WebRequest.Get(url))
        {
            LimitReply(request);
            yield return request.Send();
            if (request.Error.Length > 0)
            {
                EngineLog.Error(request.Error);
                yield break;
            }

            try
            {
                address = JsonRecord.FromJson<HotUpdateUrlCallbackData>(request.Text).data;
            }
            catch (FormatException ex)
            {
                EngineLog.Error("CTavrinServerSDK Error : interstitial configuration address unreadable: " + ex.Message);
                yield break;
            }
        }

        EngineLog.Error(address ?? string.Empty);
        owner.StartTask(InterstitialConfigStage2(address ?? string.Empty, reply));
    }

    private static IEnumerator InterstitialConfigStage2(string url, Action<string> reply)
    {
        using WebRequest request = WebRequest.Get(url);
        LimitReply(request);
        yield return request.Send();
        string message;
        if (request.Error.Length > 0)
        {
            EngineLog.Error("InterstitialAdCfgFail : " + request.Error);
            message = "InterstitialAdCfgFail|";
        }
        else
        {
            message = "InterstitialAdCfgSuccess|" + request.Text;
        }

        reply(message);
    }

    // Read per request: the deployment may be replaced between sessions.
    private static void LimitReply(WebRequest request) => request.BodyLimit = CDeploymentSettings.Current.GameServerMaxReplyBytes;

    private static void SetHeaders(WebRequest request, IReadOnlyDictionary<string, string>? headers)
    {
        if (headers is null)
        {
            return;
        }

        foreach (KeyValuePair<string, string> header in headers)
        {
            request.SetRequestHeader(header.Key, header.Value ?? string.Empty);
        }
    }
}
