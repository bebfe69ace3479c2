/*
 * Creates root objects in a world and reads the list back through Lua, checking length, order,
 * iteration and the error for index 0.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Tests.Sdk;

namespace Zeka.Host.Tests.Script;

/// <summary>The world's root objects, a host list, read from a script: from 1, and an index past either end is an error.</summary>
public sealed class HostListScriptTests : IDisposable
{
    private readonly BridgeScripts m_Scripts = new();

    public void Dispose() => m_Scripts.Dispose();

    [Fact]
    public void RootObjectsIndexFromOneAndOutsideTheListIsAnError()
    {
        _ = new SceneObject("First", m_Scripts.World, null);
        _ = new SceneObject("Second", m_Scripts.World, null);
        // Taken from the world and not written as 2, since other roots may exist; the script
        // therefore looks for the two new names at the end of the list.
        int count = m_Scripts.World.RootObjects.Count;

        object? names = m_Scripts.Eval("""
            (function()
              local roots = Host.World.Current.RootObjects
              local t = {}
              for i, go in ipairs(roots) do t[i] = go.Name end
              return #roots .. ':' .. roots[#roots - 1].Name .. ',' .. roots[#roots].Name .. ':' .. #t
            end)()
            """);
        // pcall returns false and then the message; select(2, ...) keeps the message.
        object? low = m_Scripts.Eval("select(2, pcall(function() return Host.World.Current.RootObjects[0] end))");

        Assert.Equal($"{count}:First,Second:{count}", names);
        Assert.Equal($"[string \"test\"]:1: List<SceneObject>: index 0 is out of range (it has {count} items, indices 1 to {count})", low);
    }
}
