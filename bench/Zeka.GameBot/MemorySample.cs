using System.Globalization;
using Zeka.Engine.Scene;

namespace Zeka.GameBot;

/// <summary>One row of the soak's CSV: the live managed heap after a full collection, the memory the collector keeps committed, the resident set, Lua's heap, the scene.</summary>
internal readonly record struct MemorySample(int Frame, long ManagedBytes, long CommittedBytes, long RssBytes, double LuaKb, long LuaRefs, int SceneObjects, int Rounds, int Won, int Lost, int Errors)
{
    public const string Header = "frame,managed_bytes,gc_committed_bytes,rss_bytes,lua_kb,lua_refs,scene_objects,rounds,won,lost,errors";

    public static MemorySample Take(StarCatch game, int rounds, int won, int lost)
    {
        // .NET first: a dropped script reference is released by its finalizer, and Lua frees it on its next call.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double luaKb = Convert.ToDouble(game.Lua("collectgarbage('collect'); return collectgarbage('count')")[0], CultureInfo.InvariantCulture);
        // Values in Lua's registry (its free slots hold numbers): the references the host holds on Lua functions and tables.
        long luaRefs = Convert.ToInt64(game.Lua("local n = 0; for _, v in pairs(debug.getregistry()) do if type(v) ~= 'number' then n = n + 1 end end; return n")[0], CultureInfo.InvariantCulture);
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        return new MemorySample(game.Frames, managed, GC.GetGCMemoryInfo().TotalCommittedBytes, Environment.WorkingSet, luaKb, luaRefs, CountObjects(game.Session.World), rounds, won, lost, game.Watch.Errors);
    }

    public string ToCsv() => string.Join(',', Frame, ManagedBytes, CommittedBytes, RssBytes, LuaKb.ToString("F1", CultureInfo.InvariantCulture), LuaRefs, SceneObjects, Rounds, Won, Lost, Errors);

    private static int CountObjects(World world)
    {
        int count = 0;
        var pending = new Stack<Zeka.Engine.Scene.Transform>();
        foreach (SceneObject root in world.RootObjects)
        {
            pending.Push(root.Transform);
        }

        while (pending.Count > 0)
        {
            Zeka.Engine.Scene.Transform t = pending.Pop();
            count++;
            foreach (Zeka.Engine.Scene.Transform child in t.Children)
            {
                pending.Push(child);
            }
        }

        return count;
    }
}
