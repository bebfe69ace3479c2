/*
 * Checks what Lua scripts can reach through the Host table: component hooks, stored settings,
 * touches, callback types and date values. The constructor makes a fresh world current and points
 * its storage at a temporary folder before any script runs, since most of the scripts start from
 * Host.World.Current. Each test loads a script with DoString, steps the world where time matters,
 * then compares Lua globals, returned values or stored settings with the expected ones.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Script;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Script;

/// <summary>What a script reads of the world every frame, and a component whose hooks are script functions.</summary>
public sealed class WorldScriptTests : IDisposable
{
    private readonly World m_World = new();
    private readonly TempFolder m_Folder = new();
    private readonly LuaEnv m_Env;

    public WorldScriptTests()
    {
        World.Current = m_World;
        m_World.App.PersistentPath = m_Folder.Path;
        m_Env = new LuaEnv();
        m_Env.AddAssembly(typeof(CXLuaMgr).Assembly);
    }

    public void Dispose()
    {
        m_Env.Dispose();
        m_Folder.Dispose();
    }

    /// <summary>
    /// Steps the world by a fixed 1/60 s per frame, so a wait in seconds turns into a known number
    /// of frames: 0.1 s is about six.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            m_World.Step(1f / 60f);
        }
    }

    [Fact]
    public void AScriptComponentRunsScriptFunctionsEachFrameAndAfterAWait()
    {
        m_Env.DoString("""
            local world = Host.World.Current
            local b = Host.SceneObject("scripted"):AddComponent(Host.typeof(Host.ScriptBehaviour))
            frames, times = 0, {}
            b.OnUpdate = function()
              frames = frames + 1
              times[#times + 1] = world.Time.DeltaTime
            end
            b:CallAfter(0.1, function() firedAt = world.Time.FrameCount end)
            """);

        // Five frames make about 0.083 s, which is short of the 0.1 s wait, so the delayed
        // function must not have run yet.
        Frames(5);

        Assert.Equal(5L, m_Env.GetGlobal<long>("frames"));
        Assert.All(m_Env.GetGlobal<double[]>("times")!, dt => Assert.Equal(1.0 / 60, dt, 5));
        // A Lua global that was never assigned reads as null, which is how "not fired yet" shows
        // up.
        Assert.Null(m_Env.GetGlobal<object>("firedAt"));
        Frames(2);
        // Seven frames have now run. Six steps of 1/60 s add up to 0.1 s only within float
        // rounding, so the wait may end on frame 6 or on frame 7.
        Assert.InRange(m_Env.GetGlobal<long>("firedAt"), 6L, 7L);
    }

    [Fact]
    public void StoredSettingsWrittenByAScriptAreThereForTheNextRun()
    {
        m_Env.DoString("""
            local s = Host.World.Current.Settings
            s:SetString("UpdateTipVersion", "1.0.2")
            s:SetInt("launches", s:GetInt("launches", 0) + 1)
            """);

        // A second StoredSettings on the same folder stands for the next start of the program. The
        // script makes no save call, so the setters alone must be enough for the values to be
        // found here. The launch count starts from the default 0 and becomes 1.
        var nextRun = new StoredSettings(m_Folder.Path);
        Assert.Equal("1.0.2", nextRun.GetString("UpdateTipVersion"));
        Assert.Equal(1, nextRun.GetInt("launches"));
    }

    [Fact]
    public void TouchesReachScriptsWithTheirPhases()
    {
        m_Env.DoString("""
            function phaseOfFirst()
              local input = Host.World.Current.Input
              if input.TouchCount == 0 then return "none" end
              local t = input:GetTouch(0)
              for _, name in ipairs({ "Began", "Moved", "Stationary", "Ended", "Canceled" }) do
                if t.Phase == Host.TouchPhase[name] then return name .. "@" .. t.Position.X end
              end
            end
            """);
        var phases = new List<string>();
        // One finger over four frames: it lands at x 10, moves to x 30, rests there, then is
        // lifted, which the empty array expresses.
        foreach (Vector2[] fingers in new[] { new[] { new Vector2(10, 20) }, [new Vector2(30, 20)], [new Vector2(30, 20)], [] })
        {
            // The touches are set before the step and carry the same id 1 each time, so the phase
            // comes from comparing one finger with its previous frame.
            m_World.Input.SetTouches(fingers.Select(p => (1, p)));
            m_World.Step(1f / 60f);
            phases.Add(m_Env.DoString("return phaseOfFirst()")[0]!.ToString()!);
        }

        Assert.Equal(["Began@10.0", "Moved@30.0", "Stationary@30.0", "Ended@30.0"], phases);
    }

    [Fact]
    public void EveryDeclaredCallbackTypeIsMadeFromAScriptValue()
    {
        m_Env.DoString("""
            calls = {}
            local function note(...) calls[#calls + 1] = table.concat({ ... }, ",") end
            values = {
              none = function() note("none") end,
              product = function(a, b) return a * b end,
              text = function(s) note("text", s) end,
              number = function(x) note("number", x) end,
              click = function() note("click") end,
              main = { this = { onUpdate = function(self) note("onUpdate") end } },
            }
            -- A table is a frame task's enumerator: it runs on the component that started it.
            local b = Host.SceneObject("tasks"):AddComponent(Host.typeof(Host.ScriptBehaviour))
            b:StartTask({ n = 0, MoveNext = function(self)
              self.n = self.n + 1
              note("step", self.n)
              return self.n < 3
            end })
            """);
        ScriptTable values = m_Env.GetGlobal<ScriptTable>("values")!;
        // One action per callback type, each converting a script value to that type and using it.
        // The product case asserts its own result and leaves no entry in calls; the enumerator
        // case only runs frames, because its task was already started by the script.
        var cases = new Dictionary<Type, Action>
        {
            [typeof(Action)] = () => values.Get<Action>("none")!(),
            [typeof(Func<double, double, double>)] = () => Assert.Equal(6.0, values.Get<Func<double, double, double>>("product")!(2, 3)),
            [typeof(Action<string>)] = () => values.Get<Action<string>>("text")!("hi"),
            [typeof(Action<double>)] = () => values.Get<Action<double>>("number")!(0.5),
            [typeof(Zeka.Engine.UI.Events.UIAction)] = () => values.Get<Zeka.Engine.UI.Events.UIAction>("click")!(),
            [typeof(System.Collections.IEnumerator)] = () => Frames(3),
            [typeof(Zeka.Host.Script.Contracts.ILuaMain)] = () => values.Get<ScriptTable>("main")!.Get<Zeka.Host.Script.Contracts.ILuaMain>("this")!.onUpdate(),
        };

        // Compares the two sets of types by sorted name, so a type added to CallbackTypes without
        // a case here fails with a readable difference instead of a missing key in the loop below.
        Assert.Equal(cases.Keys.Select(t => t.FullName).Order(), ExampleGenConfig.CallbackTypes.Select(t => t.FullName).Order());
        foreach (Type type in ExampleGenConfig.CallbackTypes)
        {
            cases[type]();
        }

        // The order follows CallbackTypes, so reordering that list changes this expectation.
        // "step,1" comes first because StartTask already runs the first MoveNext, before any
        // frame. Steps 2 and 3 come from the enumerator case; step 3 returns false (3 < 3), so the
        // task ends there.
        Assert.Equal(["step,1", "none", "text,hi", "number,0.5", "click", "step,2", "step,3", "onUpdate"], m_Env.GetGlobal<string[]>("calls")!);
    }

    [Fact]
    public void DatesAreValuesWithTheirArithmetic()
    {
        object?[] r = m_Env.DoString("""
            local d = Host.System.DateTime(2024, 2, 28)
            local next = d:AddDays(1)
            return next.Day, next.Month, Host.System.DateTime.IsLeapYear(2024), (next - d).TotalHours, next:ToString("yyyy-MM-dd")
            """);
        // 2024 is a leap year, so the day after 28 February is the 29th. Lua integers come back as
        // long and floats as double, hence 29L and 24.0; the subtraction gives a time span of one
        // day.
        Assert.Equal(new object?[] { 29L, 2L, true, 24.0, "2024-02-29" }, r);
    }
}
