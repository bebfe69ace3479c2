namespace Zeka.Engine.Platform;

/// <summary>Why a call into the native side failed.</summary>
public enum NativeCallError
{
    /// <summary>No native class is registered under the class path.</summary>
    ClassNotFound,

    /// <summary>The class has no static method of that name with that argument list and result.</summary>
    MethodNotFound,

    /// <summary>The method ran and threw.</summary>
    MethodFailed,
}
