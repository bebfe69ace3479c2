using System.Collections;
using Zeka.Engine.Net;
using Zeka.Engine.Time;

namespace Zeka.Host.Boot;

/// <summary>
/// Waits in a frame task for a web request with a limit on the world's unscaled clock, so that
/// the limit follows the frames the player sees and a paused game time cannot hold the boot.
/// When the limit passes the request is aborted and <see cref="TimedOut"/> is set.
/// A headless player paces its frames to real time while the request is in flight, so the game
/// clock alone is the measure, headless as in a window.
/// </summary>
internal sealed class RequestWait
{
    private readonly WebRequest m_Request;
    private readonly GameClock m_Clock;
    private readonly float m_Seconds;
    private readonly bool m_RestartOnData;

    private RequestWait(WebRequest request, GameClock clock, float seconds, bool restartOnData)
    {
        m_Request = request;
        m_Clock = clock;
        m_Seconds = seconds;
        m_RestartOnData = restartOnData;
    }

    public bool TimedOut { get; private set; }

    /// <summary>The whole request must end within <paramref name="seconds"/>.</summary>
    public static RequestWait Within(WebRequest request, GameClock clock, float seconds) => new(request, clock, seconds, false);

    /// <summary>
    /// The request may take as long as it needs while data keeps coming; it fails once no byte has
    /// arrived for <paramref name="seconds"/> (a stalled server, not a slow one).
    /// </summary>
    public static RequestWait UntilStalled(WebRequest request, GameClock clock, float seconds) => new(request, clock, seconds, true);

    public IEnumerator Run()
    {
        double deadline = m_Clock.UnscaledTimeAsDouble + m_Seconds;
        float progress = m_Request.DownloadProgress;
        while (!m_Request.IsDone)
        {
            if (m_RestartOnData && m_Request.DownloadProgress != progress)
            {
                progress = m_Request.DownloadProgress;
                deadline = m_Clock.UnscaledTimeAsDouble + m_Seconds;
            }

            if (m_Clock.UnscaledTimeAsDouble >= deadline)
            {
                TimedOut = true;
                m_Request.Abort();
                yield break;
            }

            yield return null;
        }
    }
}
