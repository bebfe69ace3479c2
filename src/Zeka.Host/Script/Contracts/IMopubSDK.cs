namespace Zeka.Host.Script.Contracts;

/// <summary>Declared like <see cref="ILuaListenCallback"/>; no host operation binds a table to it.</summary>
public interface IMopubSDK
{
    void listenCallBack(string param);
}
