namespace Zeka.Host.Sdk;

/// <summary>An analytics bridge kept only as empty operations: nothing is reported.</summary>
public static class CPembaStatisticsSDK
{
    public static void InitSDK()
    {
    }

    public static void CustomEvent(string? str)
    {
    }
}
