namespace Zeka.Engine.Rendering;

/// <summary>
/// The project's sorting layers, drawn in this order: everything on "Default" before "Normal". A name
/// that is not a layer sorts as "Default".
/// </summary>
public static class SortingLayer
{
    public const string Default = "Default";
    public const string Normal = "Normal";

    private static readonly string[] s_Names = [Default, Normal];

    public static IReadOnlyList<string> Names => s_Names;

    /// <summary>The draw position of a layer: 0 for "Default" and for names that are not layers.</summary>
    public static int GetLayerValueFromName(string? name)
    {
        int index = name is null ? -1 : Array.IndexOf(s_Names, name);
        return index < 0 ? 0 : index;
    }
}
