namespace Zeka.Engine.Skeleton;

/// <summary>
/// A skeleton as loaded from its JSON: bones (parents first), slots in setup draw order with their sprite
/// attachments, animation clips and crossfade times. Shared and never changed by the skeletons that use it.
/// </summary>
public sealed class SkeletonData
{
    private readonly BoneData[] m_Bones;
    private readonly SlotData[] m_Slots;
    private readonly Dictionary<string, SkeletonClip> m_Clips;
    private readonly string[] m_ClipNames;
    private readonly Dictionary<(string From, string To), float> m_Mixes;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, List<SkeletonClip> clips, Dictionary<(string, string), float> mixes, float defaultMix)
    {
        Name = name;
        m_Bones = bones;
        m_Slots = slots;
        m_Clips = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        m_ClipNames = clips.Select(c => c.Name).ToArray();
        m_Mixes = mixes;
        DefaultMix = defaultMix;
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => m_Bones;

    public IReadOnlyList<SlotData> Slots => m_Slots;

    public IReadOnlyCollection<SkeletonClip> Clips => m_Clips.Values;

    /// <summary>Crossfade time in seconds between clips that have no time of their own.</summary>
    public float DefaultMix { get; }

    /// <summary>
    /// Reads skeleton JSON. <paramref name="sprites"/> finds each attachment's sprite by name (the bundle loader
    /// gives one that looks in the skeleton's bundle); an attachment whose sprite it cannot find is kept, draws
    /// nothing and is logged. Bad data throws <see cref="SkeletonFormatException"/> naming what and where.
    /// </summary>
    public static SkeletonData FromJson(string json, string name, SkeletonSpriteResolver? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(name);
        return SkeletonReader.Read(json, name, sprites);
    }

    /// <summary>The clip names in file order.</summary>
    public string[] GetClipNames() => (string[])m_ClipNames.Clone();

    public SkeletonClip? FindClip(string name) => name is null ? null : m_Clips.GetValueOrDefault(name);

    public BoneData? FindBone(string name) => Array.Find(m_Bones, b => b.Name == name);

    public SlotData? FindSlot(string name) => Array.Find(m_Slots, s => s.Name == name);

    /// <summary>The crossfade time from one clip to another as the data gives it, or null when it gives none.</summary>
    public float? FindMix(string from, string to) => m_Mixes.TryGetValue((from, to), out float d) ? d : null;

    public override string ToString() => $"{Name} (SkeletonData)";
}
