namespace Zeka.Host.Script.Contracts;

/// <summary>A script listener of a native bridge: gets the native side's message text unchanged.</summary>
public interface ILuaListenCallback
{
    void listenCallBack(string param);
}
