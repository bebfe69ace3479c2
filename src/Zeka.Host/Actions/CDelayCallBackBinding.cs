using Zeka.Host.Actions;
using Zeka.Scripting.Bindings;

[assembly: ScriptBinding(typeof(CDelayCallBack))]
