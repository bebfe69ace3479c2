/*
 * Feeds hand-written Lua error messages and tracebacks to ScriptErrorDetails and checks the path,
 * line and texts it extracts. The cases differ in where the position can be found, while the
 * traceback is the same for all of them. No Lua environment runs here; only the current world and
 * the source roots are set up.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Script;

/// <summary>A script error read as the game developer wants it: game paths, the line it was raised at, or none.</summary>
public sealed class ScriptErrorDetailsTests
{
    /// <summary>
    /// The first column only labels the case. {root} is filled in by the test, since the data root
    /// is not known as a constant here.
    /// </summary>
    public static TheoryData<string, string, string?, int?> Cases => new()
    {
        { "runtime error", "{root}lua/ui/title.lua:12: attempt to call a nil value", "lua/ui/title.lua", 12 },
        { "does not compile", "error loading module 'ui.x' from file '{root}lua/ui.x.lua':\n\t{root}lua/ui.x.lua:3: unexpected symbol near '='", "lua/ui.x.lua", 3 },
        { "no position: the traceback tells", "(error object is a table value)", "lua/luaMain.lua", 4 },
        { "extra root", "/src/game/lua/luaMain.lua:7: boom", "lua/luaMain.lua", 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheMessageNamesTheScriptInTheGameFolder(string _, string luaMessage, string? path, int? line)
    {
        World.Current = new World();
        World.Current.App.PersistentPath = "/data/app";
        // Needed by the last case, whose path lies under this folder and not under the data root.
        ScriptSourcePaths.AddRoot("/src/game");
        string root = CAppConst.AssetBundleRootPath;
        var error = new ScriptException(luaMessage.Replace("{root}", root, StringComparison.Ordinal), $"stack traceback:\n\t{root}lua/luaMain.lua:4: in function 'f'");

        // Wrapped as the frame loop may see it: the Lua error is found inside.
        ScriptErrorDetails details = ScriptErrorDetails.Of(new InvalidOperationException("outer", error))!;

        Assert.Equal((path, line), (details.Path, details.Line));
        Assert.DoesNotContain(root, details.Message, StringComparison.Ordinal);
        Assert.Equal("stack traceback:\n\tlua/luaMain.lua:4: in function 'f'", details.Traceback);
        // Without a script error in the chain there are no details at all; a script error without
        // any position still gives details, with a null path.
        Assert.Null(ScriptErrorDetails.Of(new InvalidOperationException("not a script error")));
        Assert.Null(ScriptErrorDetails.Of(new ScriptException("no position anywhere"))!.Path);
    }
}
