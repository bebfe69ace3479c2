using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

// Opens the player's window with the player's flags, shows one frame and closes: what any raylib
// program pays before its first frame, with nothing of the engine. With --headless it only starts
// the runtime and exits: the floor of a headless start. With --frames N it shows N unpaced frames
// after a warm-up and prints their CPU time per frame, the whole process's and the main thread's:
// the floor of a game frame in the window (bench/game-frame.sh).
if (args is ["--headless"])
{
    return 0;
}

int frames = args is ["--frames", string n] ? int.Parse(n, CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Zeka");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened.");
    return 1;
}

Raylib.SetTargetFPS(frames > 0 ? 0 : 60);
int warmup = frames > 0 ? Math.Min(60, frames / 4) : 0;
TimeSpan process = TimeSpan.Zero;
double thread = 0;
var wall = new Stopwatch();
for (int f = 0; f < Math.Max(1, frames + warmup); f++)
{
    if (frames > 0 && f == warmup)
    {
        process = Process.GetCurrentProcess().TotalProcessorTime;
        thread = ThreadCpuMs();
        wall.Start();
    }

    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawText("bare", 10, 10, 20, Color.White);
    Raylib.EndDrawing();
}

if (frames > 0)
{
    double processMs = (Process.GetCurrentProcess().TotalProcessorTime - process).TotalMilliseconds / frames;
    double threadMs = (ThreadCpuMs() - thread) / frames;
    Console.WriteLine(FormattableString.Invariant(
        $"frames {frames} cpu-ms-per-frame {processMs:F3} thread-cpu-ms-per-frame {threadMs:F3} wall-ms-per-frame {wall.Elapsed.TotalMilliseconds / frames:F3}"));
}

Raylib.CloseWindow();
return 0;

// The main thread's own CPU time, in milliseconds.
static double ThreadCpuMs()
{
    const int ThreadCpuClock = 3;
    Span<long> time = stackalloc long[2];
    if (clock_gettime(ThreadCpuClock, ref MemoryMarshal.GetReference(time)) != 0)
    {
        throw new InvalidOperationException("clock_gettime failed");
    }

    return (time[0] * 1000.0) + (time[1] / 1e6);

    [DllImport("libc")]
    static extern int clock_gettime(int clock, ref long time);
}
