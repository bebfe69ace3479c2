using Xunit.Abstractions;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>A kill series that begins by cutting the first extraction.</summary>
public sealed class ExtractionFirstKillSeries(ITestOutputHelper output) : PlayerKillSeries(output)
{
    protected override bool FirstKillInExtraction => true;
}
