namespace Zeka.Host.Sdk;

/// <summary>
/// The analytics bridge that the boot reports its progress through. The native side has no
/// counterpart for it, so every operation returns at once and makes no native call.
/// </summary>
public static class CUmengSDK
{
    public static void InitSDK()
    {
    }

    public static void CustomEvent(string? str)
    {
    }

    public static void CustomEventParam(string? str)
    {
    }

    public static void StartLevel(string? str)
    {
    }

    public static void FinishLevel(string? str)
    {
    }

    public static void FailLevel(string? str)
    {
    }
}
