using System.Text.Json.Nodes;
using Zeka.Formats;

namespace Zeka.Deploy.Serving.Game;

/// <summary>
/// Who invited whom: each account can be invited once; an inviter's count is how many it brought.
/// Kept in "invites.json" of the data folder when there is one; at most <see cref="MaxInvites"/>.
/// </summary>
public sealed class GameInviteBook
{
    public const int MaxInvites = 100_000;

    private readonly Lock m_Lock = new();
    private readonly StoredFile m_File;
    private readonly Dictionary<string, string> m_InviterOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_Counts = new(StringComparer.Ordinal);

    public GameInviteBook(string? folder, Action<string> logError)
    {
        m_File = new StoredFile(folder, "invites.json", logError);
        List<(string Account, string Inviter)>? stored = m_File.ReadJson(state => StoredJson.Objects(state, "invites")
            .Select(o => (StoredJson.Text(o, "account"), StoredJson.Text(o, "inviter"))).ToList());
        foreach ((string account, string inviter) in stored ?? [])
        {
            Record(account, inviter);
        }
    }

    /// <summary>Records that <paramref name="inviter"/> brought <paramref name="account"/>; false for one's own invitation, an account already invited, or a full book.</summary>
    public bool Add(string account, string inviter)
    {
        lock (m_Lock)
        {
            if (account == inviter || m_InviterOf.Count >= MaxInvites || !Record(account, inviter))
            {
                return false;
            }

            Save();
            return true;
        }
    }

    public int CountOf(string inviter)
    {
        lock (m_Lock)
        {
            return m_Counts.GetValueOrDefault(inviter);
        }
    }

    private bool Record(string account, string inviter)
    {
        if (!m_InviterOf.TryAdd(account, inviter))
        {
            return false;
        }

        m_Counts[inviter] = m_Counts.GetValueOrDefault(inviter) + 1;
        return true;
    }

    private void Save()
    {
        var invites = new JsonArray();
        foreach ((string account, string inviter) in m_InviterOf)
        {
            invites.Add(new JsonObject { ["account"] = account, ["inviter"] = inviter });
        }

        m_File.WriteJson(new JsonObject { ["invites"] = invites });
    }
}
