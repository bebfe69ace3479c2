using System.Globalization;
using Zeka.GameBot;

// The default game played by its bot through the real player, for the two game benchmarks:
//
//   Zeka.GameBot soak  [--frames N] [--every N] [--csv FILE] [--log FILE] [--data-dir DIR]
//       headless, unpaced frames of 1/60 s; rounds won and lost in turn, through the level list and
//       the title now and then; a memory sample every N frames into the CSV (bench/game-soak.sh)
//   Zeka.GameBot frame [--frames N] [--log FILE] [--data-dir DIR]
//       in the window, unpaced: the busiest level mid-round, CPU time per frame (bench/game-frame.sh)
if (args.Length == 0 || args[0] is not ("soak" or "frame"))
{
    Console.Error.WriteLine("Usage: Zeka.GameBot soak|frame [--frames N] [--every N] [--csv FILE] [--log FILE] [--data-dir DIR]");
    return 2;
}

var values = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 1; i + 1 < args.Length; i += 2)
{
    values[args[i]] = args[i + 1];
}

int Number(string name, int fallback) => values.TryGetValue(name, out string? v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
string? Text(string name) => values.GetValueOrDefault(name);

string data = Text("--data-dir") ?? Directory.CreateTempSubdirectory("zeka-gamebot").FullName;
try
{
    return args[0] == "soak"
        ? SoakRun.Run(data, Number("--frames", 100_000), Number("--every", 2000), Text("--csv") ?? "soak.csv", Text("--log"))
        : FrameRun.Run(data, Number("--frames", 3000), Text("--log"));
}
catch (TimeoutException e)
{
    Console.Error.WriteLine("The bot got stuck: " + e.Message);
    return 1;
}
finally
{
    if (Text("--data-dir") is null)
    {
        Directory.Delete(data, recursive: true);
    }
}
