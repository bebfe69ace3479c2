/*
 * Checks that the members named in ExampleGenConfig.BlackList can't be reached from Lua, first by
 * running script code and then by inspecting the list itself. The script cases read, assign,
 * construct or call a hidden member and expect nil or an error. The list test resolves the entries
 * against the loaded assemblies, asks ScriptBindings whether reflection hides them, and looks for
 * them in the generated binding tables. A change to the list has to keep both routes closed.
 */
using System.Reflection;
using Zeka.Host.Script;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>
/// Black-listed members are invisible to scripts. A member left out of the generated entries is
/// looked up by reflection next, so each case below holds only if both paths hide it.
/// </summary>
public sealed class BlackListTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public BlackListTests()
    {
        m_Env.AddAssembly(typeof(CXLuaMgr).Assembly);
        // Stored as object, so that the script sees a delegate with members such as Invoke, which
        // the callback cases below read.
        m_Env.SetGlobal<object>("callback", new Action<string>(_ => { }));
        m_Env.DoString("world = Host.World.Current; obj = Host.Object()");
    }

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// The visible member of the same object or class is the control: it shows that member lookup
    /// works there, so the nil beside it comes from hiding and not from a broken setup. The first
    /// case runs "return obj.GetType == nil, obj.ToString ~= nil".
    /// </summary>
    [Theory]
    [InlineData("obj.GetType", "obj.ToString")]
    [InlineData("callback.Method", "callback.Invoke")]
    [InlineData("callback.Target", "callback.Invoke")]
    [InlineData("callback.DynamicInvoke", "callback.Invoke")]
    [InlineData("callback.BeginInvoke", "callback.Invoke")]
    [InlineData("world.Step", "world.FindByName")]
    [InlineData("world.Render", "world.FindByName")]
    [InlineData("world.RenderBackend", "world.Time")]
    [InlineData("world.InputBackend", "world.Input")]
    [InlineData("world.AssetResolver", "world.Bundles")]
    [InlineData("Host.World.ProcessCurrent", "Host.World.Current")]
    [InlineData("world.Time.RealTime", "world.Time.DeltaTime")]
    [InlineData("world.Input.Enqueue", "world.Input.GetTouch")]
    [InlineData("world.Input.SetPointer", "world.Input.PointerPosition")]
    [InlineData("world.Input.SetTouches", "world.Input.Touches")]
    [InlineData("Host.EngineLog.SetSinks", "Host.EngineLog.Info")]
    [InlineData("Host.EngineLog.RemoveSink", "Host.EngineLog.Warning")]
    [InlineData("world.App.UrlOpener", "world.App.OpenUrl")]
    public void AHiddenMemberReadsAsNilBesideAVisibleOne(string hidden, string visible)
    {
        object?[] r = m_Env.DoString($"return {hidden} == nil, {visible} ~= nil");
        Assert.Equal(new object?[] { true, true }, r);
    }

    /// <summary>
    /// Reading a hidden member gives nil, but assigning to one, calling a hidden constructor or
    /// passing the arguments of a hidden overload has to raise an error that tells the script
    /// writer what is wrong.
    /// </summary>
    [Theory]
    [InlineData("world.AssetResolver = nil", "cannot set 'AssetResolver' on Zeka.Engine.Scene.World")]
    [InlineData("world.App.UrlOpener = print", "cannot set 'UrlOpener' on Zeka.Engine.Platform.ApplicationInfo")]
    [InlineData("Host.StoredSettings('/tmp')", "StoredSettings has no public constructor")]
    // The overload taking a scene template stays; the one taking a path is gone.
    [InlineData("world:LoadScene('/etc/hostname')", "SceneTemplate expected, got string")]
    public void UsingAHiddenMemberIsAClearError(string code, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString(code));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheListHasTwentyEntriesEachNamingARealMember()
    {
        // The count is pinned, so adding or removing an entry means changing this number and the
        // test's name as well.
        Assert.Equal(20, ExampleGenConfig.BlackList.Count);
        Assert.Equal(ExampleGenConfig.BlackList, ScriptBindings.BlackList);
        // Dynamic assemblies are left out because GetExportedTypes throws on them.
        Type[] types = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).SelectMany(a => a.GetExportedTypes()).ToArray();
        foreach (ScriptMemberRef entry in ExampleGenConfig.BlackList)
        {
            Type? type = types.FirstOrDefault(t => ScriptMemberRef.NameOf(t) == entry.TypeName);
            Assert.True(type is not null, $"{entry}: no such type");
            // With DeclaredOnly an entry must name the type that declares the member; naming a
            // derived type that inherits it finds nothing and fails below.
            const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            // The name alone could pick up every overload; Matches narrows the result to the ones
            // the entry means.
            MemberInfo[] members = type.GetMembers(all).Where(m => m.Name == entry.MemberName && entry.Matches(m)).ToArray();
            Assert.True(members.Length > 0, $"{entry}: no such member");
            Assert.All(members, m => Assert.True(ScriptBindings.IsBlackListed(m), $"{entry}: not hidden"));
        }

        // The generator read the same list: no generated entry of a bound type carries a whole black-listed member.
        foreach (ScriptMemberRef entry in ExampleGenConfig.BlackList.Where(e => e.ParameterTypes.Count == 0))
        {
            Type type = types.First(t => ScriptMemberRef.NameOf(t) == entry.TypeName);
            // An entry may name a generic definition while the bindings exist for constructed
            // types, so both are matched.
            IEnumerable<Type> bound = ScriptBindings.BoundTypes.Where(t => t == type || (t.IsGenericType && t.GetGenericTypeDefinition() == type));
            foreach (ClassBinding binding in bound.Select(t => ScriptBindings.Find(t)!))
            {
                // The same name could have been generated as a method or a getter, on the instance
                // or the static side, so all four tables are searched.
                Assert.False(
                    binding.Methods.ContainsKey(entry.MemberName) || binding.StaticMethods.ContainsKey(entry.MemberName)
                    || binding.Getters.ContainsKey(entry.MemberName) || binding.StaticGetters.ContainsKey(entry.MemberName),
                    $"{entry}: generated for {binding.Type}");
            }
        }

        // Naming one overload leaves the others.
        Assert.False(ScriptBindings.IsBlackListed(typeof(Zeka.Engine.Scene.World).GetMethod("LoadScene", [typeof(Zeka.Engine.Assets.SceneTemplate)])!));
    }
}
