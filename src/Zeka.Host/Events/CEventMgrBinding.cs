using Zeka.Host.Events;
using Zeka.Scripting.Bindings;

// Scripts call the event bus every frame: fixed entries instead of reflective access.
[assembly: ScriptBinding(typeof(CEventMgr))]
