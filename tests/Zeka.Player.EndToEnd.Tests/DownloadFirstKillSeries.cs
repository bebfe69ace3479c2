using Xunit.Abstractions;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>A kill series that begins by cutting a download after a whole extraction.</summary>
public sealed class DownloadFirstKillSeries(ITestOutputHelper output) : PlayerKillSeries(output)
{
    protected override bool FirstKillInExtraction => false;
}
