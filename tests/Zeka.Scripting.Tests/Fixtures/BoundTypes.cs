using Zeka.Scripting.Bindings;
using Zeka.Scripting.Tests.Fixtures;

[assembly: ScriptBinding(typeof(Counter))]
[assembly: ScriptBinding(typeof(Point2))]
[assembly: ScriptBinding(typeof(Mood))]
[assembly: ScriptBinding(typeof(Faulty))]
[assembly: ScriptBinding(typeof(Conversions))]
[assembly: ScriptBinding(typeof(Shelf))]
// A bound list type: element access sits beside its generated members.
[assembly: ScriptBinding(typeof(System.Collections.Generic.List<int>))]
