/*
 * Checks what the binding declaration for Vault exposes and what it hides. The first test reads
 * the static tables in ScriptBindings without any Lua environment. The second runs scripts on both
 * binding paths, where hidden members must read as nil and refuse writes. Error trims a script
 * failure down to the part worth comparing.
 */
using Zeka.Scripting.Bindings;
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

/// <summary>The declaration's types are bound, and its black list is hidden on the generated path and on the reflective one.</summary>
public sealed class BlackListTests
{
    [Fact]
    public void TheDeclarationBindsItsTypesAndKnowsItsLists()
    {
        ClassBinding binding = ScriptBindings.Find(typeof(Vault))!;
        Assert.NotNull(binding);
        Assert.Contains("Label", binding.Getters.Keys);
        Assert.Contains("Peek", binding.Methods.Keys);
        Assert.DoesNotContain("Secret", binding.Getters.Keys);
        Assert.DoesNotContain("Drain", binding.StaticMethods.Keys);
        // The comparison covers the whole list, so a further callback type in the declaration
        // fails this test, just as a further black list entry breaks the count below.
        Assert.Equal([typeof(Action<int>)], ScriptBindings.CallbackTypes);
        Assert.Equal(5, ScriptBindings.BlackList.Count);
    }

    private static string Error(LuaEnv env, string code)
    {
        // Only the first line is kept, so whatever follows it, such as a stack trace, plays no
        // part in the comparison.
        string message = Assert.Throws<ScriptException>(() => env.DoString(code)).Message.Split('\n')[0];
        // Cuts away the position by starting at the first "bad"; a message without that word is
        // returned whole.
        return message[(message.IndexOf("bad", StringComparison.Ordinal) is var i and >= 0 ? i : 0)..];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BlackListedMembersAreInvisibleOnBothPaths(bool generated)
    {
        using var env = new LuaEnv { UseGeneratedBindings = generated };
        env.AddType(typeof(Vault));
        // A hidden member reads as nil and raises nothing, so the script compares with nil itself.
        // Lua integers arrive as long, hence 8L and 0L.
        object?[] r = env.DoString("""
            local v = Host.Vault()
            return v.Label, v.Secret == nil, Host.Vault.Drain == nil, v.GetType == nil, v:Peek(4), Host.Vault.Opened
            """);
        Assert.Equal(new object?[] { "vault", true, true, true, 8L, 0L }, r);

        Assert.Contains("cannot set 'Secret'", Assert.Throws<ScriptException>(() => env.DoString("Host.Vault().Secret = 'x'")).Message, StringComparison.Ordinal);
        // The overloads taking a number and nothing stay; those taking a text do not.
        Assert.Equal("bad argument #2 to 'Vault.Peek' (number expected, got string)", Error(env, "Host.Vault():Peek('abc')"));
        // The text given to the constructor raises no error and has no effect: the label is the
        // same "vault" as without it.
        Assert.Equal("vault", env.DoString("return Host.Vault('named').Label")[0]);
    }
}
