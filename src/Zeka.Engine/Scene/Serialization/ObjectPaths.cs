using System.Reflection;

namespace Zeka.Engine.Scene.Serialization;

/// <summary>Texts for warnings: where an object sits in its tree, and what really went wrong in a reflective call.</summary>
internal static class ObjectPaths
{
    /// <summary>The names from the root down to the object, such as "Canvas/Panel/Button".</summary>
    public static string Of(SceneObject obj)
    {
        var names = new List<string>();
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            names.Add(o.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    public static Exception Cause(Exception ex) => ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
}
