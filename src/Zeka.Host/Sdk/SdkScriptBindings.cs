using Zeka.Host.Sdk;
using Zeka.Host.Server;
using Zeka.Scripting.Bindings;

// The native bridges and the game server client get generated script entries (one line per class).
[assembly: ScriptBinding(typeof(CMoxLoginSDK))]
[assembly: ScriptBinding(typeof(CTavrinPaySDK))]
[assembly: ScriptBinding(typeof(CMopubSDK))]
[assembly: ScriptBinding(typeof(CPembaAdSDK))]
[assembly: ScriptBinding(typeof(CPembaLoginSDK))]
[assembly: ScriptBinding(typeof(CFacebookInviteSDK))]
[assembly: ScriptBinding(typeof(CTavrinBISDK))]
[assembly: ScriptBinding(typeof(CNativeBridgeSDK))]
[assembly: ScriptBinding(typeof(CAppsFlyerSDK))]
[assembly: ScriptBinding(typeof(CFirebaseSDK))]
[assembly: ScriptBinding(typeof(CPembaStatisticsSDK))]
[assembly: ScriptBinding(typeof(CTavrinAnalyticsSDK))]
[assembly: ScriptBinding(typeof(CUmengSDK))]
[assembly: ScriptBinding(typeof(CTavrinServerSDK))]
