using System.Collections.Concurrent;
using System.Reflection;

namespace Zeka.Engine.Scene.Serialization;

/// <summary>
/// Finds component and transform types by short or full name. The loaded assemblies that can hold components
/// (the engine and those that reference it) are scanned once; assemblies loaded later are added as they load,
/// and a name not found yet makes the registry load the not-yet-loaded references of the game's assemblies.
/// </summary>
public static class ComponentTypeRegistry
{
    private static readonly object s_Lock = new();
    private static readonly Dictionary<string, Type> s_ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_Scanned = new();
    private static readonly HashSet<Assembly> s_ReferencesLoaded = new();
    private static readonly ConcurrentQueue<Assembly> s_LoadedSinceScan = new();
    private static readonly string s_EngineName = typeof(Component).Assembly.GetName().Name!;
    private static bool s_Started;

    /// <summary>
    /// The component (or transform) type of this name, or null with the reason in <paramref name="problem"/>.
    /// A short name that several types share is refused: the full name must be written.
    /// </summary>
    public static Type? Find(string name, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_Lock)
        {
            EnsureStarted();
            Type? found = Lookup(name, out problem);
            if (found is null && problem is null && LoadMissingReferences())
            {
                found = Lookup(name, out problem);
            }

            if (found is null && problem is null)
            {
                problem = $"no component type named \"{name}\" in the loaded assemblies";
            }

            return found;
        }
    }

    /// <summary>Adds the component types of an assembly (done by itself for every assembly that loads).</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_Lock)
        {
            EnsureStarted();
            Scan(assembly);
        }
    }

    // Under the lock. The load handler only queues: taking the lock there could deadlock with a scan
    // that holds it while it waits for the very assembly that thread is loading.
    private static void EnsureStarted()
    {
        if (!s_Started)
        {
            s_Started = true;

            // Subscribe first so that nothing loading during the scan is missed; Scan ignores repeats.
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) => s_LoadedSinceScan.Enqueue(e.LoadedAssembly);
            foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                Scan(assembly);
            }
        }

        ScanLoadedSinceScan();
    }

    private static void ScanLoadedSinceScan()
    {
        while (s_LoadedSinceScan.TryDequeue(out Assembly? loaded))
        {
            Scan(loaded);
        }
    }

    private static Type? Lookup(string name, out string? problem)
    {
        problem = null;
        if (s_ByFullName.TryGetValue(name, out Type? byFull))
        {
            return byFull;
        }

        if (!s_ByShortName.TryGetValue(name, out List<Type>? candidates))
        {
            return null;
        }

        if (candidates.Count == 1)
        {
            return candidates[0];
        }

        problem = $"the name \"{name}\" is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); write the full name";
        return null;
    }

    private static void Scan(Assembly assembly)
    {
        if (assembly.IsDynamic || !s_Scanned.Add(assembly) || !CanHoldComponents(assembly))
        {
            return;
        }

        foreach (Type type in TypesOf(assembly))
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.FullName is null)
            {
                continue;
            }

            s_ByFullName[type.FullName] = type;
            s_ByFullName.TryAdd(type.FullName.Replace('+', '.'), type);
            if (!s_ByShortName.TryGetValue(type.Name, out List<Type>? list))
            {
                s_ByShortName[type.Name] = list = new List<Type>();
            }

            list.Add(type);
        }
    }

    private static bool CanHoldComponents(Assembly assembly)
        => assembly == typeof(Component).Assembly || assembly.GetReferencedAssemblies().Any(n => n.Name == s_EngineName);

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }

    /// <summary>
    /// The runtime loads an assembly only when code first touches it, so a scene may name a component of an
    /// assembly that is referenced but not loaded yet. Loads those references (not the framework's); true if any loaded.
    /// </summary>
    private static bool LoadMissingReferences()
    {
        bool loadedAny = false;
        bool progress = true;
        while (progress)
        {
            progress = false;
            ScanLoadedSinceScan();
            foreach (Assembly assembly in s_Scanned.ToArray())
            {
                if (!s_ReferencesLoaded.Add(assembly) || !CanHoldComponents(assembly))
                {
                    continue;
                }

                foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
                {
                    if (IsFramework(reference) || IsLoaded(reference))
                    {
                        continue;
                    }

                    try
                    {
                        Scan(Assembly.Load(reference));
                        loadedAny = true;
                        progress = true;
                    }
                    catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // A reference that is not deployed cannot hold the type either.
                    }
                }
            }
        }

        return loadedAny;
    }

    private static bool IsLoaded(AssemblyName reference)
        => s_Scanned.Any(a => string.Equals(a.GetName().Name, reference.Name, StringComparison.OrdinalIgnoreCase));

    private static bool IsFramework(AssemblyName reference)
    {
        string name = reference.Name ?? string.Empty;
        return name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
            || name is "mscorlib" or "netstandard" or "WindowsBase";
    }
}
