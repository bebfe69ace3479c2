namespace Zeka.Player.Native;

/// <summary>
/// Redeem codes of this run: a known code can be claimed once (its reward is shown), then consumed
/// once the game has granted it. A consumed code cannot be claimed again.
/// </summary>
internal sealed class DesktopRedeemLedger
{
    private readonly object m_Lock = new();
    private readonly IReadOnlyDictionary<string, string> m_Rewards;
    private readonly HashSet<string> m_Claimed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> m_Consumed = new(StringComparer.OrdinalIgnoreCase);

    public DesktopRedeemLedger(IReadOnlyDictionary<string, string> rewards)
    {
        m_Rewards = rewards;
    }

    /// <summary>The reward of <paramref name="code"/>, or the reason it cannot be claimed.</summary>
    public bool TryClaim(string? code, out string rewardOrReason)
    {
        lock (m_Lock)
        {
            if (code is null || !m_Rewards.TryGetValue(code, out string? reward))
            {
                rewardOrReason = "unknown code";
                return false;
            }

            if (m_Consumed.Contains(code))
            {
                rewardOrReason = "code already used";
                return false;
            }

            m_Claimed.Add(code);
            rewardOrReason = reward;
            return true;
        }
    }

    /// <summary>Consumes a claimed code; false when it was never claimed or is used already.</summary>
    public bool Consume(string? code)
    {
        lock (m_Lock)
        {
            if (code is null || !m_Claimed.Remove(code))
            {
                return false;
            }

            m_Consumed.Add(code);
            return true;
        }
    }
}
