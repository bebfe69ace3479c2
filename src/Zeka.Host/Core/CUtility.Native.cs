using Zeka.Engine.Platform;
using Zeka.Host.Sdk;
using Zeka.Host.Server;
using Zeka.Scripting;

namespace Zeka.Host.Core;

/// <summary>The native-call helpers: static methods of the native SDK layer, called by class path and name.</summary>
public static partial class CUtility
{
    /// <summary>
    /// Calls the static method <paramref name="funcName"/> of <paramref name="classPath"/> that returns
    /// nothing: with the one text <paramref name="param"/> when it is present (the empty text counts as
    /// present), with no argument when it is absent.
    /// </summary>
    /// <exception cref="NativeCallException">The class or method is missing, or the method failed.</exception>
    public static void CallNativeFunc(string classPath, string funcName, string? param = null)
    {
        NativeClass nativeClass = NativeBridge.FindClass(classPath);
        if (param is null)
        {
            nativeClass.CallStatic(funcName);
        }
        else
        {
            nativeClass.CallStatic(funcName, param);
        }
    }

    /// <summary>The same call for a method that returns a text; the text comes back unchanged and may be absent.</summary>
    /// <exception cref="NativeCallException">The class or method is missing, or the method failed.</exception>
    public static string? CallNativeFuncReturnValue(string classPath, string funcName, string? param = null)
    {
        NativeClass nativeClass = NativeBridge.FindClass(classPath);
        return param is null
            ? nativeClass.CallStaticReturningText(funcName)
            : nativeClass.CallStaticReturningText(funcName, param);
    }

    /// <summary>Puts <paramref name="content"/> on the device's clipboard through the activity's CopyText.</summary>
    public static void NativeCopyText(string? content) => CallNativeFunc(CNativeClasses.Activity, "CopyText", content);

    /// <summary>The advertising id, from the activity's getGaId, always called with the empty text.</summary>
    public static string? GetGaId() => CallNativeFuncReturnValue(CNativeClasses.Activity, "getGaId", string.Empty);

    /// <summary>The lifetime-value events, from the activity's getLtvEvents, always called with one argument, even an absent one.</summary>
    public static string? GetLtvEvents(string? param) =>
        NativeBridge.FindClass(CNativeClasses.Activity).CallStaticReturningText("getLtvEvents", param);

    /// <summary>Forwards its four arguments unchanged to <see cref="CTavrinServerSDK.GetServerTime(string, string?, Dictionary{string, string}?, ScriptFunction)"/>.</summary>
    public static void GetServerTime(string url, string? jsonData, Dictionary<string, string>? headers, ScriptFunction luaFunc) =>
        CTavrinServerSDK.GetServerTime(url, jsonData, headers, luaFunc);
}
