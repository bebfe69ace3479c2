namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>Given a hand-written binding whose function breaks the result-count contract.</summary>
public static class NegativeCount
{
}
