namespace Zeka.Player.Native;

/// <summary>The scene objects the native side answers on, and the method it calls on them.</summary>
public static class DesktopCallbackObjects
{
    public const string Method = "ListenCallBack";
    public const string Login = "~MoxLoginSDK";
    public const string Payment = "~CTavrinPaySDK";
    public const string Server = "CTavrinServerSDK";
    public const string ActivityAd = "CPembaAdSDK";
    public const string ActivityLogin = "CPembaLoginSDK";
    public const string StoreAd = "~CMopubSDK";
    public const string Invite = "~CFacebookInviteSDK";
    public const string PurchaseReport = "~CTavrinBISDK";
}
