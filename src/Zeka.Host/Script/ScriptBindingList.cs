using Zeka.Host.Actions;
using Zeka.Host.Core;
using Zeka.Host.Events;
using Zeka.Host.Script;
using Zeka.Host.Sdk;
using Zeka.Host.Server;
using Zeka.Host.UI;
using Zeka.Scripting.Bindings;

// Host classes with generated script entries: add one line per class. Every other public host
// class and member is still reachable from scripts through reflective access.
[assembly: ScriptBinding(typeof(CAppConst))]
[assembly: ScriptBinding(typeof(CUtility))]
[assembly: ScriptBinding(typeof(CXLuaMgr))]
[assembly: ScriptBinding(typeof(CLuaBridge))]
[assembly: ScriptBinding(typeof(CDoTweenHelper))]
[assembly: ScriptBinding(typeof(CUIText))]
[assembly: ScriptBinding(typeof(CUIButton))]
[assembly: ScriptBinding(typeof(CUIPointerUp))]
[assembly: ScriptBinding(typeof(CEventMgr))]
[assembly: ScriptBinding(typeof(CDelayCallBack))]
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
