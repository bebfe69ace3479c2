/*
 * Answers invitations and recommender queries on the invite callback object. The recommenders
 * start as a copy of the configured list and last as long as this instance; deleting them makes
 * later queries return an empty array.
 */
using System.Text.Json.Nodes;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>Invitations and the friends who joined through them, answered on "~CFacebookInviteSDK".</summary>
internal sealed class DesktopInviteSdk : DesktopNativeClass
{
    /// <summary>
    /// Guards m_Recommenders, which calls on different threads may read and clear; m_Requests
    /// relies on Interlocked instead.
    /// </summary>
    private readonly object m_Lock = new();
    private readonly List<KeyValuePair<string, string>> m_Recommenders;
    private int m_Requests;

    public DesktopInviteSdk(DesktopNativeSide side)
        : base(side)
    {
        // Copied so that deleting recommenders leaves the options untouched; a native side
        // registered again with the same options starts with the full list.
        m_Recommenders = new List<KeyValuePair<string, string>>(side.Options.Recommenders);
    }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.Invite)
        .AddMethod("invite", Invite)
        .AddMethod("getRecommenders", _ => Recommenders())
        .AddMethod("deleteAllRecommenders", _ => DeleteRecommenders());

    private void Invite(string? text)
    {
        // The increment returns the new value, so ids start at "desktop-invite-1" and stay unique
        // within this instance.
        int request = Interlocked.Increment(ref m_Requests);
        JsonObject reply = DesktopReply.Ok("invite");
        reply["requestId"] = "desktop-invite-" + request;
        EngineLog.Info("Desktop native: invitation sent");
        Side.Reply(DesktopCallbackObjects.Invite, reply);
    }

    private void Recommenders()
    {
        var list = new JsonArray();
        lock (m_Lock)
        {
            foreach (KeyValuePair<string, string> friend in m_Recommenders)
            {
                list.Add(new JsonObject { ["id"] = friend.Key, ["name"] = friend.Value });
            }
        }

        // The array is already filled, so the reply is built and sent outside the lock.
        JsonObject reply = DesktopReply.Ok("recommenders");
        reply["recommenders"] = list;
        Side.Reply(DesktopCallbackObjects.Invite, reply);
    }

    private void DeleteRecommenders()
    {
        lock (m_Lock)
        {
            m_Recommenders.Clear();
        }

        Side.Reply(DesktopCallbackObjects.Invite, DesktopReply.Ok("deleteAllRecommenders"));
    }
}
