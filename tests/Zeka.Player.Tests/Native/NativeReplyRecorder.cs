using System.Text.Json.Nodes;
using Zeka.Engine.Scene;

namespace Zeka.Player.Tests.Native;

/// <summary>Stands in for a bridge's callback object: keeps every message text it receives.</summary>
public sealed class NativeReplyRecorder : Behaviour
{
    public List<string> Texts { get; } = new();

    public JsonObject Last => (JsonObject)JsonNode.Parse(Texts[^1])!;

    public void ListenCallBack(string param) => Texts.Add(param);
}
