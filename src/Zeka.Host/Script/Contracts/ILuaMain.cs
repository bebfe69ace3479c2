namespace Zeka.Host.Script.Contracts;

/// <summary>The script's global <c>luaMain</c>: started once, then called every frame, fixed step and late step.</summary>
public interface ILuaMain
{
    void init();

    void onUpdate();

    void onCoUpdate();

    void onFixedUpdate();

    void onLateUpdate();
}
