/*
 * Checks where a native message ends up after a bridge's InitSDK has created its scene object.
 * NativeBridge.SendMessage addresses an object by name and calls its ListenCallBack, which passes
 * the text on to the Lua values the bridge stored in static fields. Some bridges store a table and
 * a function, made here by recorder; others store a listener table, made by listener. Both append
 * to the Lua table got, which the tests read after a frame has run.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Sdk;
using Zeka.Host.Server;

namespace Zeka.Host.Tests.Sdk;

public sealed class CallbackRoutingTests : IDisposable
{
    private readonly BridgeScripts m_Scripts = new();

    /// <summary>
    /// Relies on the table got, which BridgeScripts creates in its own constructor; the field
    /// initializer has finished by the time this body runs. A listener keeps its handler one level
    /// down, under "this", and writes entries such as "first:shown".
    /// </summary>
    public CallbackRoutingTests()
    {
        m_Scripts.Run("""
            function listener(name)
              return { this = { listenCallBack = function(self, text) table.insert(got, name .. ':' .. tostring(text)) end } }
            end
            """);
    }

    public void Dispose() => m_Scripts.Dispose();

    [Theory]
    [InlineData("CTavrinPaySDK", "~CTavrinPaySDK")]
    [InlineData("CPembaAdSDK", "CPembaAdSDK")]
    [InlineData("CPembaLoginSDK", "CPembaLoginSDK")]
    [InlineData("CTavrinServerSDK", "CTavrinServerSDK")]
    public void ASecondInitSdkKeepsOneObjectAndRoutesLaterCallbacksToTheNewPair(string bridge, string objectName)
    {
        // recorder returns two values, which Lua spreads into the table and function parameters of
        // InitSDK.
        m_Scripts.Run($"""
            Host.{bridge}.InitSDK(recorder('first'))
            Host.{bridge}.InitSDK(recorder('second'))
            """);

        NativeBridge.SendMessage(objectName, "ListenCallBack", "{\"code\":0}|a|b");
        m_Scripts.ChangeScene();

        Assert.Equal(1, m_Scripts.CountObjects(objectName));
        // The entry reads name, number of arguments after self, then text. "#1" shows that the
        // text arrives as one argument, not split at its "|" signs, and "second" shows that the
        // newer pair replaced the first.
        Assert.Equal(["second#1:{\"code\":0}|a|b"], m_Scripts.Got());
    }

    /// <summary>
    /// Unlike the bridges above, a repeated InitSDK changes nothing here: callbacks keep going to
    /// the first pair, and no second object is made.
    /// </summary>
    [Fact]
    public void TheLoginBridgeKeepsItsFirstTableAndFunction()
    {
        m_Scripts.Run("""
            Host.CMoxLoginSDK.InitSDK(recorder('first'))
            Host.CMoxLoginSDK.InitSDK(recorder('second'))
            """);

        NativeBridge.SendMessage("~MoxLoginSDK", "ListenCallBack", "logged in");
        m_Scripts.ChangeScene();

        Assert.Equal(1, m_Scripts.CountObjects("~MoxLoginSDK"));
        Assert.True(m_Scripts.World.FindByName("~MoxLoginSDK")!.KeepAcrossSceneChanges);
        Assert.Equal(["first#1:logged in"], m_Scripts.Got());
    }

    [Theory]
    [InlineData("CMopubSDK", "~CMopubSDK")]
    [InlineData("CFacebookInviteSDK", "~CFacebookInviteSDK")]
    [InlineData("CTavrinBISDK", "~CTavrinBISDK")]
    public void ListenerBridgesAddAnObjectPerCallThatDiesWithItsScene(string bridge, string objectName)
    {
        m_Scripts.Run($"""
            Host.{bridge}.InitSDK(listener('first'))
            Host.{bridge}.InitSDK(listener('second'))
            """);
        Assert.Equal(2, m_Scripts.CountObjects(objectName));

        NativeBridge.SendMessage(objectName, "ListenCallBack", "shown");
        m_Scripts.Step();
        // Two objects carry the same name, yet the text arrives once, and at the listener of the
        // latest InitSDK.
        Assert.Equal(["second:shown"], m_Scripts.Got());

        m_Scripts.ChangeScene();
        Assert.Equal(0, m_Scripts.CountObjects(objectName));
        // No object has this name any more, so the message must vanish without an error and
        // without reaching the old listener.
        NativeBridge.SendMessage(objectName, "ListenCallBack", "too late");
        m_Scripts.Step();
        Assert.Equal(["second:shown"], m_Scripts.Got());

        // The bridge's static fields outlive the scene, so a new InitSDK must work after its
        // earlier objects are gone.
        m_Scripts.Run($"Host.{bridge}.InitSDK(listener('third'))");
        NativeBridge.SendMessage(objectName, "ListenCallBack", "again");
        m_Scripts.Step();
        Assert.Equal(["second:shown", "third:again"], m_Scripts.Got());
    }

    /// <summary>
    /// Each bridge has its own stored table. If the two shared one, the later InitSDK for "ads"
    /// would also receive the report bridge's text.
    /// </summary>
    [Fact]
    public void AdvertisementAnswersNeverReachThePurchaseReportListener()
    {
        m_Scripts.Run("""
            Host.CTavrinBISDK.InitSDK(listener('report'))
            Host.CMopubSDK.InitSDK(listener('ads'))
            """);

        NativeBridge.SendMessage("~CMopubSDK", "ListenCallBack", "rewarded");
        NativeBridge.SendMessage("~CTavrinBISDK", "ListenCallBack", "uploaded");
        m_Scripts.Step();

        Assert.Equal(["ads:rewarded", "report:uploaded"], m_Scripts.Got());
    }

    /// <summary>
    /// Covers a table without "this", a "this" that is not a table, and no table at all. InitSDK
    /// accepts each of them; the problem shows only when a callback arrives, as a warning.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{ this = 42 }")]
    [InlineData("nil")]
    public void AListenerTableWithoutAUsableThisDropsItsCallbacks(string table)
    {
        m_Scripts.Run($"Host.CMopubSDK.InitSDK({table})");

        NativeBridge.SendMessage("~CMopubSDK", "ListenCallBack", "lost");
        m_Scripts.Step();

        Assert.Empty(m_Scripts.Got());
        Assert.True(m_Scripts.Log.Contains(LogLevel.Warning, "CMopubSDK Error"));
        // The warning must not carry the callback's text, so the payload of a dropped message is
        // not written to the log at any level.
        Assert.DoesNotContain(m_Scripts.Log.Entries, e => e.Message.Contains("lost", StringComparison.Ordinal));
    }

    [Fact]
    public void ACallbackWithoutAStoredFunctionIsDropped()
    {
        // InitSDK does run, but with nil as the function, and a callback is then dropped just as
        // it would be with nothing stored.
        m_Scripts.Run("Host.CTavrinPaySDK.InitSDK({}, nil)");

        NativeBridge.SendMessage("~CTavrinPaySDK", "ListenCallBack", "token=abc");
        m_Scripts.Step();

        Assert.True(m_Scripts.Log.Contains(LogLevel.Warning, "CTavrinPaySDK Error : a callback arrived before InitSDK"));
        Assert.DoesNotContain(m_Scripts.Log.Entries, e => e.Message.Contains("token=abc", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptErrorInACallbackIsLoggedAndTheFrameGoesOn()
    {
        m_Scripts.Run("""
            Host.CTavrinPaySDK.InitSDK({}, function(self, text) if text == 'bad' then error('pay handler broke') end table.insert(got, text) end)
            """);

        // The failing text goes first, so "good" can only arrive if the error in the first
        // callback did not stop the delivery of the second.
        NativeBridge.SendMessage("~CTavrinPaySDK", "ListenCallBack", "bad");
        NativeBridge.SendMessage("~CTavrinPaySDK", "ListenCallBack", "good");
        m_Scripts.Step();

        Assert.Equal(["good"], m_Scripts.Got());
        Assert.True(m_Scripts.Log.Contains(LogLevel.Error, "pay handler broke"));
    }

    [Fact]
    public void CallbackObjectsOfAnotherWorldCountAsGone()
    {
        m_Scripts.Run("Host.CTavrinPaySDK.InitSDK(recorder('old'))");
        // Held in a local because the second InitSDK overwrites the static field.
        SceneObject old = CTavrinPaySDK.m_Go!;

        var world = new World();
        World.Current = world;
        // The static field still refers to an object that lives in the previous world. InitSDK
        // must not reuse it, but make a new object in the world that is current now.
        m_Scripts.Run("Host.CTavrinPaySDK.InitSDK(recorder('new'))");

        Assert.NotSame(old, CTavrinPaySDK.m_Go);
        Assert.Same(world, CTavrinPaySDK.m_Go!.World);
        Assert.Same(CTavrinPaySDK.m_This, CTavrinPaySDK.m_Go.GetComponent<CTavrinPaySDK>());
        // Setting up the payment bridge must leave the server bridge's own static field untouched.
        Assert.Null(CTavrinServerSDK.m_This);
    }
}
