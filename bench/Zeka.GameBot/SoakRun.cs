using Zeka.Player.Options;

namespace Zeka.GameBot;

/// <summary>
/// The soak: the game played headless for a number of frames. Rounds go win, win, lose (the bot runs
/// into the rocks); after every fourth round the bot opens the level list, after every eighth the title.
/// </summary>
internal static class SoakRun
{
    private const int RoundFrames = 60 * 120;
    private const int ResultFrames = 120;
    private const int ScreenFrames = 60 * 30;

    public static int Run(string data, int frames, int every, string csvPath, string? logFile)
    {
        using var game = StarCatch.Boot(new PlayerOptions { Headless = true, Frames = frames, DataDir = data }, logFile);
        using var csv = new StreamWriter(csvPath);
        csv.WriteLine(MemorySample.Header);
        int rounds = 0, won = 0, lost = 0;

        // What the bot waits for, and until which frame; null waits out the frame count.
        string? waitFor = null;
        int deadline = 0;
        Action? next = null;
        void Then(string? line, int within, Action? action)
        {
            waitFor = line;
            deadline = game.Frames + within;
            next = action;
        }

        void StartRound()
        {
            string autopilot = rounds % 3 == 2 ? "lose" : "win";
            long level = game.LuaInteger("math.min(require('save').data.reached, require('levels').count)");
            game.Play(level, autopilot);
            Then("play: level " + level + " ", RoundFrames, null);
        }

        void AfterRound()
        {
            if (rounds % 8 == 0)
            {
                game.Show("title");
                Then("title: logo landed", ScreenFrames, StartRound);
            }
            else if (rounds % 4 == 0)
            {
                game.Show("levels");
                Then("levels: rolled", ScreenFrames, StartRound);
            }
            else
            {
                StartRound();
            }
        }

        StartRound();
        while (game.Frames < frames)
        {
            while (game.Watch.TryTake(out string line))
            {
                if (waitFor is null || !line.StartsWith(waitFor, StringComparison.Ordinal))
                {
                    continue;
                }

                if (line.StartsWith("play: level ", StringComparison.Ordinal) && (line.Contains(" won ", StringComparison.Ordinal) || line.Contains(" lost ", StringComparison.Ordinal)))
                {
                    rounds++;
                    if (line.Contains(" won ", StringComparison.Ordinal)) won++; else lost++;
                    // The result card comes a second later; the bot reads it, then goes on.
                    Then(null, ResultFrames, AfterRound);
                }
                else if (line.StartsWith("play: level ", StringComparison.Ordinal))
                {
                    // The level's opening line; its end line follows.
                    continue;
                }
                else
                {
                    Action? action = next;
                    Then(null, 0, null);
                    action?.Invoke();
                }
            }

            if (game.Frames >= deadline)
            {
                if (waitFor is not null)
                {
                    throw new TimeoutException($"no \"{waitFor}\" within the frames allowed (frame {game.Frames})");
                }

                Action? action = next;
                next = null;
                deadline = int.MaxValue;
                action?.Invoke();
            }

            game.Step();
            if (game.Frames % every == 0)
            {
                MemorySample sample = MemorySample.Take(game, rounds, won, lost);
                csv.WriteLine(sample.ToCsv());
                csv.Flush();
            }
        }

        Console.WriteLine($"frames {game.Frames} rounds {rounds} won {won} lost {lost} errors {game.Watch.Errors}");
        if (game.Watch.FirstError is not null)
        {
            Console.WriteLine("first error: " + game.Watch.FirstError);
        }

        return 0;
    }
}
