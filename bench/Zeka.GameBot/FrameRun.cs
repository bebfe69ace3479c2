using System.Diagnostics;
using System.Globalization;
using Zeka.Engine.Tweening;
using Zeka.Player.Options;

namespace Zeka.GameBot;

/// <summary>
/// The busiest screen in the window: the level with the most falling things on screen at once, in
/// the middle of its round, the bot catching (so the score panel's burst and its tweens run), the
/// round kept going for the measurement. Frames are unpaced, as in Zeka.BareWindow's --frames, so a
/// frame's CPU time is its work and no waiting.
/// </summary>
internal static class FrameRun
{
    // Seconds of the round before measuring: the sky fills with falling things in the first few.
    private const double Settle = 6;

    public static int Run(string data, int frames, string? logFile)
    {
        using var game = StarCatch.Boot(new PlayerOptions { DataDir = data }, logFile);
        // Falling things on screen at once go as 1 / (fall speed × spawn interval).
        long level = Convert.ToInt64(game.Lua("""
            local levels = require('levels'); local best, most = 1, 0
            for n = 1, levels.count do
              local l = levels.get(n); local m = 1 / (l.speed * l.interval)
              if m > most then best, most = n, m end
            end
            return best
            """)[0], CultureInfo.InvariantCulture);
        game.Play(level, "win");
        WaitForRound(game);
        // Kept going: no goal reached, no lives lost, no time up while it is measured.
        game.Lua("local s = require('screen_play').state(); s.level = setmetatable({ target = 999999 }, { __index = s.level }); s.lives = 999999; s.timeLeft = 999999");
        Raylib_cs.Raylib.SetTargetFPS(0);
        double until = game.Session.World.Time.Time + Settle;
        while (game.Session.World.Time.Time < until)
        {
            game.Step();
        }

        int warmup = Math.Min(60, frames / 4);
        for (int f = 0; f < warmup; f++)
        {
            game.Step();
        }

        TimeSpan process = Process.GetCurrentProcess().TotalProcessorTime;
        TimeSpan thread = ThreadCpu.Now();
        var wall = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            game.Step();
        }

        wall.Stop();
        double threadMs = (ThreadCpu.Now() - thread).TotalMilliseconds / frames;
        double processMs = (Process.GetCurrentProcess().TotalProcessorTime - process).TotalMilliseconds / frames;

        // What the frames held, read on frames after the timed ones so the reads cost them nothing.
        var tweens = new List<Tween>();
        const int Looks = 600;
        long objects = 0, particles = 0, tweenCount = 0;
        for (int f = 0; f < Looks; f++)
        {
            game.Step();
            objects += game.LuaInteger("#require('screen_play').state().objects");
            particles += game.LuaInteger("require('screen_play').state().catchFx.ParticleCount");
            Tweens.CollectActive(game.Session.World, tweens);
            tweenCount += tweens.Count;
        }

        double score = game.LuaInteger("require('screen_play').state().score");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level} frames {frames} cpu-ms-per-frame {processMs:F3} thread-cpu-ms-per-frame {threadMs:F3} wall-ms-per-frame {wall.Elapsed.TotalMilliseconds / frames:F3} " +
            $"objects {objects / (double)Looks:F1} particles {particles / (double)Looks:F1} tweens {tweenCount / (double)Looks:F1} score {score} errors {game.Watch.Errors}"));
        return game.Watch.Errors == 0 ? 0 : 1;
    }

    private static void WaitForRound(StarCatch game)
    {
        for (int i = 0; i < 60 * 10; i++)
        {
            if (game.LuaInteger("(require('screen_play').state() or {}).running and 1 or 0") == 1)
            {
                return;
            }

            game.Step();
        }

        throw new TimeoutException("the round did not start");
    }
}
