using Zeka.Host.Actions;
using Zeka.Host.Core;
using Zeka.Host.Events;
using Zeka.Host.Script;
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
[assembly: ScriptBinding(typeof(CEventMgr))]
[assembly: ScriptBinding(typeof(CDelayCallBack))]
