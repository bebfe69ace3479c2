using System.Text.Json;

namespace Zeka.Engine.Assets;

/// <summary>One member assignment of a component or transform, as written in the file.</summary>
public readonly record struct TemplateMember(string Name, JsonElement Value);
