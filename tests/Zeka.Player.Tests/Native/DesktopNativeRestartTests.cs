/*
 * Runs several desktop native worlds one after another on the same storage folder to check which
 * state a later run finds again. Each run is a DesktopNativeWorld from Start, disposed before the
 * next begins because the bridge they register on is static. PayAndUseACodeAndBind fills the
 * folder in the first run, and later runs read the state back through ordinary native calls. One
 * test follows the state over three runs, the other damages one store file between two runs and
 * checks that only that store is lost.
 */
using System.Text.Json.Nodes;
using Zeka.Engine.Platform;
using Zeka.Player.Native;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Native;

/// <summary>What a phone's SDK keeps across runs survives a restart on the same storage folder: a new world and native side.</summary>
public sealed class DesktopNativeRestartTests : IDisposable
{
    /// <summary>
    /// Shared by the worlds of one test; xUnit creates the class anew for each test, so tests do
    /// not see each other's stores.
    /// </summary>
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void OpenOrdersUsedCodesAndBoundChannelsSurviveARestart()
    {
        string serial;
        using (DesktopNativeWorld first = Start())
        {
            serial = PayAndUseACodeAndBind(first);
        }

        using (DesktopNativeWorld second = Start())
        {
            DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("RepairPayOrder");
            DesktopNativeWorld.Class(DesktopClassPaths.RedeemCode).CallStatic("requestRedeemCodeReward", "WELCOME");
            DesktopNativeWorld.Class(DesktopClassPaths.Purchase).CallStatic("Pay", "gem_300");
            string facebookId = DesktopNativeWorld.Class(DesktopClassPaths.Activity).CallStaticReturningText("getFbUseId")!;
            second.Step();

            // The server object gets two replies here in call order: the open orders first and the
            // refused code last.
            JsonArray orders = second[DesktopCallbackObjects.Server].Texts.Select(t => JsonNode.Parse(t)!).First()["orders"]!.AsArray();
            Assert.Equal([serial], orders.Select(o => (string?)o!["serialId"]));
            Assert.Equal("gem_60", (string?)orders[0]!["productId"]);
            Assert.Equal("code already used", (string?)second[DesktopCallbackObjects.Server].Last["msg"]);
            // A payment made after the restart must not be given the serial id of an order that is
            // still open from the run before.
            Assert.NotEqual(serial, (string?)second[DesktopCallbackObjects.Payment].Last["serialId"]);
            Assert.NotEmpty(facebookId);
            Assert.Empty(Directory.GetFiles(m_Folder.Path, "*.tmp"));

            // Consumed and logged out, so a third run finds neither.
            DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("Pay", serial);
            // No Step follows, so the consumption and the logout must reach the storage folder
            // without their replies being delivered.
            DesktopNativeWorld.Class(DesktopClassPaths.Activity).CallStatic("Logout");
        }

        using DesktopNativeWorld third = Start();
        DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("RepairPayOrder");
        third.Step();
        // Only the first run's serial has to be gone. The gem_300 order paid in the second run was
        // never consumed, so the list is not expected to be empty.
        Assert.DoesNotContain(serial, third[DesktopCallbackObjects.Server].Last["orders"]!.ToJsonString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, DesktopNativeWorld.Class(DesktopClassPaths.Activity).CallStaticReturningText("getFbUseId"));
    }

    /// <summary>
    /// The first text is cut off and does not parse. The other two are well-formed JSON of the
    /// wrong shape, so a store has to check what it reads and not merely parse it.
    /// </summary>
    [Theory]
    [InlineData("orders.json", "{\"next\":")]
    [InlineData("redeem-codes.json", "[\"WELCOME\"]")]
    [InlineData("login.json", "{\"bound\":[7]}")]
    public void ACorruptStoreFileIsLoggedAndSetAsideAndTheOthersAreKept(string file, string corrupt)
    {
        using (DesktopNativeWorld first = Start())
        {
            PayAndUseACodeAndBind(first);
            DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("UploadGameData", "level 3");
            first.Step();
        }

        // Written after the first world is disposed and before the second starts, so that the
        // second one loads the damaged text.
        File.WriteAllText(m_Folder[file], corrupt);
        using DesktopNativeWorld second = Start();
        DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("RepairPayOrder");
        DesktopNativeWorld.Class(DesktopClassPaths.RedeemCode).CallStatic("requestRedeemCodeReward", "WELCOME");
        DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("RequestGameData");
        bool bound = DesktopNativeWorld.Class(DesktopClassPaths.Activity).CallStaticReturningText("getFbUseId")!.Length > 0;
        second.Step();

        Assert.Contains(second.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(file + " is unreadable", StringComparison.Ordinal)
            && e.Message.Contains(file + ".corrupt", StringComparison.Ordinal));
        // The damaged text is kept unchanged under the new name, so nothing of it is lost when the
        // store starts afresh.
        Assert.Equal(corrupt, File.ReadAllText(m_Folder[file + ".corrupt"]));
        List<JsonNode> replies = second[DesktopCallbackObjects.Server].Texts.Select(t => JsonNode.Parse(t)!).ToList();
        // Each comparison turns false only for the damaged file. With orders.json damaged the open
        // order is missing, while the used code, the game data and the bound channel are still
        // there.
        Assert.Equal(file != "orders.json", replies[0]["orders"]!.AsArray().Count == 1);
        Assert.Equal(file != "redeem-codes.json", (string?)replies[1]["msg"] == "code already used");
        Assert.Equal("level 3", (string?)replies[2]["data"]);
        Assert.Equal(file != "login.json", bound);
    }

    private DesktopNativeWorld Start() =>
        new(new DesktopNativeOptions { ReplyDelay = TimeSpan.Zero, StorageFolder = m_Folder.Path });

    // An open purchase of gem_60 (its serial id returned), WELCOME claimed and used, facebook bound.
    private static string PayAndUseACodeAndBind(DesktopNativeWorld native)
    {
        DesktopNativeWorld.Class(DesktopClassPaths.Purchase).CallStatic("Pay", "gem_60");
        DesktopNativeWorld.Class(DesktopClassPaths.RedeemCode).CallStatic("requestRedeemCodeReward", "WELCOME");
        DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("CostCode", "WELCOME");
        DesktopNativeWorld.Class(DesktopClassPaths.Activity).CallStaticReturningText("bindAccount", "facebook");
        native.Step();
        // CostCode is the last call answered on the server object, so code 0 here confirms that
        // the code was consumed before a test relies on it.
        Assert.Equal(0, (int?)native[DesktopCallbackObjects.Server].Last["code"]);
        return (string)native[DesktopCallbackObjects.Payment].Last["serialId"]!;
    }
}
