namespace Zeka.Host.Script.Contracts;

/// <summary>
/// The script's global <c>luaMain</c>: started once, then called every frame, fixed step and late step.
/// A game played from its folder is also told of reloads through an optional <c>onReload(kind, name)</c>,
/// which is no part of this contract, since a deployment never calls it (<see cref="CXLuaMgr.NotifyReload"/>).
/// </summary>
public interface ILuaMain
{
    void init();

    void onUpdate();

    void onCoUpdate();

    void onFixedUpdate();

    void onLateUpdate();
}
