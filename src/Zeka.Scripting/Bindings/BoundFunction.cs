namespace Zeka.Scripting.Bindings;

/// <summary>A bound member: its host function and, when fixed, its argument count (self included) for a one-result call.</summary>
public readonly record struct BoundFunction(LuaHostFunction Function, int Arity);
