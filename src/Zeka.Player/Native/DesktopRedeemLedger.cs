using System.Text.Json.Nodes;
using Zeka.Formats;

namespace Zeka.Player.Native;

/// <summary>
/// Redeem codes: a known code can be claimed once (its reward is shown), then consumed once the game
/// has granted it. A consumed code cannot be claimed again, also after a restart: the claimed and
/// used codes are kept in the storage folder ("redeem-codes.json").
/// </summary>
internal sealed class DesktopRedeemLedger
{
    private readonly object m_Lock = new();
    private readonly IReadOnlyDictionary<string, string> m_Rewards;
    private readonly StoredFile m_File;
    private readonly HashSet<string> m_Claimed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> m_Consumed = new(StringComparer.OrdinalIgnoreCase);

    public DesktopRedeemLedger(IReadOnlyDictionary<string, string> rewards, string? folder)
    {
        m_Rewards = rewards;
        m_File = new StoredFile(folder, "redeem-codes.json", DesktopLog.Error);
        (List<string> Claimed, List<string> Used)? stored = m_File.ReadJson<(List<string>, List<string>)?>(state => (
            StoredJson.Texts(state, "claimed").ToList(), StoredJson.Texts(state, "used").ToList()));
        if (stored is { } found)
        {
            m_Claimed.UnionWith(found.Claimed);
            m_Consumed.UnionWith(found.Used);
        }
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

            if (m_Claimed.Add(code))
            {
                Save();
            }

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
            Save();
            return true;
        }
    }

    private void Save() => m_File.WriteJson(new JsonObject
    {
        ["claimed"] = StoredJson.TextArray(m_Claimed.Order(StringComparer.OrdinalIgnoreCase)),
        ["used"] = StoredJson.TextArray(m_Consumed.Order(StringComparer.OrdinalIgnoreCase)),
    });
}
