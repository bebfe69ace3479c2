using Zeka.Tools.Tests;

namespace Zeka.Player.Tests.Support;

/// <summary>
/// A game of one luaMain, packed by `zeka pack` into a temporary application folder, and the player
/// options that play it without update or launch-parameter servers (nothing answers on port 9).
/// </summary>
internal static class PackedScriptGame
{
    /// <summary>Hooks that do nothing, for scripts that define only what they test.</summary>
    public const string QuietHooks = """
        luaMain.onUpdate = luaMain.onUpdate or function(self) end
        function luaMain.onCoUpdate(self) end
        function luaMain.onFixedUpdate(self) end
        function luaMain.onLateUpdate(self) end
        """;

    /// <summary>Packs <paramref name="luaMain"/> (with <see cref="QuietHooks"/> after it) and returns the player's arguments.</summary>
    public static string[] Pack(TempFolder temp, string luaMain)
    {
        temp.Write("game/lua/luaMain.lua", luaMain + "\n" + QuietHooks);
        temp.Write("game/version.txt", "1.0.0.0");
        Assert.Equal(0, ToolRun.Of("pack", temp["game"], temp["app/StreamingAssets"]).ExitCode);
        return
        [
            "--data-dir", temp["persistent"], "--data-path", temp["app"],
            "--update-url", "http://127.0.0.1:9/update_control.txt", "--params-url", "http://127.0.0.1:9/params",
        ];
    }
}
