/*
 * Compares the inspector model's text lines at three moments of one run: before the managers are
 * initialised, half a second into a one-second sound, and after that sound has ended. The
 * constructor makes the test's world current and gives it a temporary persistent folder, so both
 * are in place when the test writes its bundle and calls the managers' Init. The managers are
 * reached through static instances, so Dispose has to take back what the test left running.
 */
using Zeka.Deploy.Packaging;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Actions;
using Zeka.Host.Actions.Containers;
using Zeka.Host.Actions.Leaves;
using Zeka.Host.Audio;
using Zeka.Host.Core;
using Zeka.Host.Resources;
using Zeka.Player.Inspector;

namespace Zeka.Player.Tests.Inspector;

/// <summary>The pages that read the host's managers, from managers started as the game starts them and playing a packed sound.</summary>
public sealed class InspectorHostPagesTests : IDisposable
{
    private readonly World m_World = new(new LogSinkSet());
    private readonly TempFolder m_Persistent = new();
    private readonly BundleSourceFolder m_Source = new();
    /// <summary>
    /// Held in a field so that Dispose can find it even when an assertion ends the test early.
    /// </summary>
    private readonly CSequenceContainer m_Action = CSequenceContainer.Allocate();

    public InspectorHostPagesTests()
    {
        World.Current = m_World;
        m_World.App.PersistentPath = m_Persistent.Path;
    }

    /// <summary>
    /// The check covers a test that failed before RunAction; otherwise the five-second delay is
    /// still running here, since the runner gets only half a second of updates.
    /// </summary>
    public void Dispose()
    {
        // The action runner is process-wide: other tests must not see this one's action.
        if (CActionMgr.Instance.RunningActions.Contains(m_Action))
        {
            CActionMgr.Instance.StopAction(m_Action);
        }

        m_Source.Dispose();
        m_Persistent.Dispose();
    }

    [Fact]
    public void BundlesPoolsSoundsAndActionsOfTheRunningManagersAreListed()
    {
        m_Source.Add("sound_coin", "coin.wav", WavFile.Tone(880, 1.0));
        BundleSourceFolder.WriteAll(BundleBuilder.Build(m_Source.GameFolder), CAppConst.AssetBundleRootPath);
        var model = new InspectorModel(m_World, new LogTail(), new FrameStats());
        model.Refresh();
        Assert.Equal(["no resource manager"], Texts(model, InspectorTab.Bundles));
        Assert.Equal(["no tweens", "no actions"], Texts(model, InspectorTab.Tweens));

        CActionMgr.Instance.Init();
        CActionMgr.Instance.RunAction(m_Action.Append(CDelayAction.Allocate(5f)));
        CResourceMgr.Instance.Init();
        CAudioMgr.Instance.Init();
        CAudioMgr.Instance.PlaySound("coin", false, false);
        // 30 steps of 1/60 s make 0.5 s, which the Sounds page shows against the tone's 1.0 s. The
        // action runner is updated separately from the world.
        for (int i = 0; i < 30; i++)
        {
            CActionMgr.Instance.Update(1f / 60f);
            m_World.Step(1f / 60f);
        }

        model.Refresh();
        Assert.Equal(["sound_coin  refs 1"], Texts(model, InspectorTab.Bundles));
        Assert.Equal(["soundObject  cached 0  max 10"], Texts(model, InspectorTab.Pools));
        Assert.Equal(["coin  0.5/1.0 s  playing  vol 1"], Texts(model, InspectorTab.Sounds));
        Assert.Equal(["no tweens", "action CSequenceContainer"], Texts(model, InspectorTab.Tweens));

        // 60 more steps bring the sound to 1.5 s, past its end, so its object goes back to the
        // pool and the cached count rises from 0 to 1.
        for (int i = 0; i < 60; i++)
        {
            m_World.Step(1f / 60f);
        }

        model.Refresh();
        Assert.Equal(["no sounds playing"], Texts(model, InspectorTab.Sounds));
        Assert.Equal(["soundObject  cached 1  max 10"], Texts(model, InspectorTab.Pools));
    }

    private static string[] Texts(InspectorModel model, InspectorTab tab) => model.Lines(tab).Select(l => l.Text).ToArray();
}
