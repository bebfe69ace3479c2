using Zeka.Deploy.Packaging;

namespace Zeka.Tools.Cli;

/// <summary>Shows a long pack on the console: a line at every tenth of the files, and at the last one.</summary>
internal sealed class ConsoleProgress(TextWriter output, string commandName)
{
    private int m_LastTenth = -1;

    public void Report(PackProgress progress)
    {
        int tenth = progress.Total == 0 ? 10 : progress.Done * 10 / progress.Total;
        if (tenth == m_LastTenth && progress.Done != progress.Total)
        {
            return;
        }

        m_LastTenth = tenth;
        int percent = progress.Total == 0 ? 100 : (int)(progress.Done * 100L / progress.Total);
        output.WriteLine($"{commandName}: {percent,3}% ({progress.Done}/{progress.Total}) {progress.Path}");
    }
}
