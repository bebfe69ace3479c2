/*
 * Checks that ComponentTypeRegistry notices an assembly loaded after it has already answered a
 * lookup. The test looks up a type first, then has WriteAssemblyWithAComponent emit a small dll
 * with one component type, loads it into the default context and expects both Find and a scene
 * template to reach the new type.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Zeka.Engine.Assets;
using Zeka.Engine.Scene;
using Zeka.Engine.Scene.Serialization;

namespace Zeka.Engine.Tests.Assets;

public sealed class ComponentTypeRegistryTests
{
    [Fact]
    public void TypesOfAnAssemblyLoadedAfterTheFirstLookupAreFound()
    {
        World.Current = new World();
        // These two lookups come before the load on purpose: a type list or a failed name
        // remembered from them would hide the new type later.
        Assert.NotNull(ComponentTypeRegistry.Find("Transform", out _));
        // The random part keeps the name unique, since an assembly in the default load context
        // cannot be unloaded.
        string name = "LateComponents" + Guid.NewGuid().ToString("N");
        Assert.Null(ComponentTypeRegistry.Find(name + ".LateComponent", out _));

        // The file stays mapped by the loaded assembly on some systems; the folder's clean-up leaves it then.
        using var temp = new TempFolder();
        string path = temp[name + ".dll"];
        WriteAssemblyWithAComponent(name, path);
        AssemblyLoadContext.Default.LoadFromAssemblyPath(path);

        Type? found = ComponentTypeRegistry.Find(name + ".LateComponent", out string? problem);
        Assert.Null(problem);
        Assert.NotNull(found);
        SceneObject obj = SceneTemplate.Parse($$"""{ "name": "o", "components": [ { "type": "{{name}}.LateComponent" } ] }""").Instantiate()!;
        // The object's transform is component 0, so the new component is at index 1.
        Assert.Equal(2, obj.Components.Count);
        Assert.Equal(found, obj.Components[1].GetType());
    }

    private static void WriteAssemblyWithAComponent(string name, string path)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        ModuleBuilder module = builder.DefineDynamicModule(name);
        TypeBuilder type = module.DefineType(name + ".LateComponent", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component));
        ConstructorBuilder ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        ILGenerator il = ctor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        // Component's constructor is not public, hence the NonPublic lookup. The emitted
        // constructor only passes itself to it and returns.
        il.Emit(OpCodes.Call, typeof(Component).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        builder.Save(path);
    }
}
