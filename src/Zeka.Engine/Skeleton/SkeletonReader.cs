/*
 * Turns skeleton JSON text into a SkeletonData, refusing input that breaks a rule instead of
 * repairing it. Read parses the text and hands the root to a reader made for that one call, which
 * reads bones, then slots, clips and mixes. That order matters: slots look up bones, clips look up
 * both, and mixes look up clip names, through two name tables that fill up along the way. Names
 * become indexes as they are resolved, so timelines carry bone and slot numbers. The small helpers
 * at the end fetch and check single values, and a path string passed down through the calls tells
 * Fail which place to report.
 */
using System.Numerics;
using System.Text.Json;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Skeleton;

/// <summary>Reads skeleton JSON into <see cref="SkeletonData"/>; every refusal names the skeleton and the place in the file.</summary>
internal sealed class SkeletonReader
{
    /// <summary>
    /// Trailing commas and comments are accepted, so hand-edited files load. Nesting deeper than 64
    /// makes the parser throw a JsonException, which Read reports as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private readonly string m_Name;
    /// <summary>
    /// Null means there is nobody to ask: attachments then keep a null Sprite and no warning is
    /// logged.
    /// </summary>
    private readonly SkeletonSpriteResolver? m_Sprites;
    /// <summary>
    /// Filled by ReadBones, parents before children. While that runs, a name's presence also marks
    /// the bone as reached from a root.
    /// </summary>
    private readonly Dictionary<string, BoneData> m_BonesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by ReadSlots and empty when the file has no slots, in which case a timeline naming a
    /// slot is refused.
    /// </summary>
    private readonly Dictionary<string, SlotData> m_SlotsByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Private because the name tables are not cleared: one reader serves one Read call.
    /// </summary>
    private SkeletonReader(string name, SkeletonSpriteResolver? sprites)
    {
        m_Name = name;
        m_Sprites = sprites;
    }

    public static SkeletonData Read(string json, string name, SkeletonSpriteResolver? sprites)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, s_Options);
            // The whole tree is read before the using disposes the document. Elements stop being
            // usable then, so the result must hold strings and numbers taken from them and not a
            // JsonElement.
            return new SkeletonReader(name, sprites).ReadRoot(document.RootElement);
        }
        catch (JsonException ex)
        {
            throw new SkeletonFormatException($"Skeleton {name}: not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}): {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Keep the order of the sections: each one checks its names against those read before it.
    /// </summary>
    private SkeletonData ReadRoot(JsonElement root)
    {
        RequireKind(root, JsonValueKind.Object, "(top level)");
        BoneData[] bones = ReadBones(Required(root, "bones", JsonValueKind.Array, "(top level)"));
        // A missing list means no slots, but an explicit null is present and so is refused by
        // ReadSlots.
        SlotData[] slots = root.TryGetProperty("slots", out JsonElement slotList) ? ReadSlots(slotList) : [];
        var clips = new List<SkeletonClip>();
        var clipNames = new HashSet<string>(StringComparer.Ordinal);
        if (root.TryGetProperty("clips", out JsonElement clipList))
        {
            RequireKind(clipList, JsonValueKind.Array, "clips");
            int i = 0;
            foreach (JsonElement clip in clipList.EnumerateArray())
            {
                // The index moves on while the path is built, so the duplicate check below uses i
                // - 1 to name the same clip.
                SkeletonClip read = ReadClip(clip, $"clips[{i++}]", slots.Length);
                if (!clipNames.Add(read.Name))
                {
                    throw Fail($"clips[{i - 1}]", $"a second clip named \"{read.Name}\"");
                }

                clips.Add(read);
            }
        }

        // The key is an ordered pair: a mix from "walk" to "run" says nothing about "run" to
        // "walk".
        var mixes = new Dictionary<(string, string), float>();
        if (root.TryGetProperty("mixes", out JsonElement mixList))
        {
            RequireKind(mixList, JsonValueKind.Array, "mixes");
            int i = 0;
            foreach (JsonElement mix in mixList.EnumerateArray())
            {
                string at = $"mixes[{i++}]";
                RequireKind(mix, JsonValueKind.Object, at);
                string from = RequiredString(mix, "from", at);
                string to = RequiredString(mix, "to", at);
                // Both ends must be clips of this skeleton, which is why the mixes wait until
                // clipNames is complete.
                foreach (string clip in new[] { from, to })
                {
                    if (!clipNames.Contains(clip))
                    {
                        throw Fail(at, $"unknown clip \"{clip}\"");
                    }
                }

                // The duration is required here, so the 0 passed as fallback is not used. A pair
                // listed again replaces the earlier duration.
                mixes[(from, to)] = NonNegative(mix, "duration", at, 0f, required: true);
            }
        }

        float defaultMix = NonNegative(root, "defaultMix", "(top level)", 0f, required: false);
        return new SkeletonData(m_Name, bones, slots, clips, mixes, defaultMix);
    }

    /// <summary>
    /// Works in two stages: collect the bones and their names in file order, then build them
    /// parents first. A bone's final index is its place in the sorted array, which can differ from
    /// its place in the file.
    /// </summary>
    private BoneData[] ReadBones(JsonElement list)
    {
        // Positions in this list are file positions; byName, children and ready all hold those,
        // not final bone indexes.
        var raw = new List<(string Name, string? Parent, JsonElement Element, string At)>();
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (JsonElement bone in list.EnumerateArray())
        {
            string at = $"bones[{raw.Count}]";
            RequireKind(bone, JsonValueKind.Object, at);
            string name = RequiredString(bone, "name", at);
            string? parent = OptionalString(bone, "parent", at);
            // raw.Count is the position this bone is about to take in the list.
            if (!byName.TryAdd(name, raw.Count))
            {
                throw Fail(at, $"a second bone named \"{name}\"");
            }

            raw.Add((name, parent, bone, $"{at} (\"{name}\")"));
        }

        if (raw.Count == 0)
        {
            throw Fail("bones", "a skeleton needs at least one bone");
        }

        // Parents first, whatever the file's order: roots, then their children level by level, siblings in file order.
        var children = new List<int>?[raw.Count];
        var ready = new Queue<int>();
        // Needs its own pass, since a parent may stand later in the file than its child and can be
        // found only once byName is complete.
        for (int i = 0; i < raw.Count; i++)
        {
            string? parent = raw[i].Parent;
            if (parent is null)
            {
                ready.Enqueue(i);
            }
            else if (byName.TryGetValue(parent, out int p))
            {
                (children[p] ??= new List<int>()).Add(i);
            }
            else
            {
                throw Fail(raw[i].At, $"unknown parent \"{parent}\"");
            }
        }

        var ordered = new List<BoneData>(raw.Count);
        // Example: the file lists a (parent b), b (no parent), c (parent b). The queue starts with
        // b alone; taking b adds a and c, so the result is b, a, c with indexes 0, 1, 2.
        while (ready.TryDequeue(out int i))
        {
            var bone = raw[i];
            // The lookup cannot miss: a child enters the queue only after its parent has been
            // stored in m_BonesByName.
            BoneData? parent = bone.Parent is null ? null : m_BonesByName[bone.Parent];
            // ordered.Count is the index the bone will have once added, so the read must come
            // before the Add.
            BoneData data = ReadBone(bone.Element, bone.At, ordered.Count, bone.Name, parent);
            ordered.Add(data);
            m_BonesByName[bone.Name] = data;
            foreach (int child in children[i] ?? [])
            {
                ready.Enqueue(child);
            }
        }

        // A bone never reached from a root is on a cycle or below one.
        if (ordered.Count < raw.Count)
        {
            // The message lists at most ten names: with 12 stuck bones it shows ten and then "and
            // 2 more".
            var stuck = raw.Where(b => !m_BonesByName.ContainsKey(b.Name)).Select(b => b.Name).ToList();
            string names = string.Join(", ", stuck.Take(10)) + (stuck.Count > 10 ? $" and {stuck.Count - 10} more" : string.Empty);
            // The place reported is the first stuck bone in file order, which may hang below the
            // cycle and not be part of it.
            throw Fail(raw.First(b => !m_BonesByName.ContainsKey(b.Name)).At, $"bones form a cycle: {names}");
        }

        return ordered.ToArray();
    }

    private BoneData ReadBone(JsonElement bone, string at, int index, string name, BoneData? parent)
    {
        Vector2 position = OptionalVector(bone, "position", at, Vector2.Zero);
        float rotation = OptionalFloat(bone, "rotation", at, 0f);
        // A missing scale falls back to 1 on both axes, not 0, so a bone that leaves it out keeps
        // its size.
        Vector2 scale = OptionalVector(bone, "scale", at, Vector2.One);
        return new BoneData(index, name, parent, position.X, position.Y, rotation, scale.X, scale.Y);
    }

    /// <summary>
    /// A slot's index is its place in the file's list, which is also the setup draw order, so
    /// unlike bones the slots are not re-sorted.
    /// </summary>
    private SlotData[] ReadSlots(JsonElement list)
    {
        RequireKind(list, JsonValueKind.Array, "slots");
        var slots = new List<SlotData>();
        foreach (JsonElement slot in list.EnumerateArray())
        {
            string at = $"slots[{slots.Count}]";
            RequireKind(slot, JsonValueKind.Object, at);
            string name = RequiredString(slot, "name", at);
            // From here on errors carry the name too, as in slots[2] ("hand").
            at = $"{at} (\"{name}\")";
            if (m_SlotsByName.ContainsKey(name))
            {
                throw Fail(at, $"a second slot named \"{name}\"");
            }

            string boneName = RequiredString(slot, "bone", at);
            if (!m_BonesByName.TryGetValue(boneName, out BoneData? bone))
            {
                throw Fail(at, $"unknown bone \"{boneName}\"");
            }

            Color color = OptionalColor(slot, "color", at);
            var attachments = new Dictionary<string, SpriteAttachment>(StringComparer.Ordinal);
            if (slot.TryGetProperty("sprites", out JsonElement sprites))
            {
                RequireKind(sprites, JsonValueKind.Object, at + ".sprites");
                foreach (JsonProperty p in sprites.EnumerateObject())
                {
                    // The property name is the attachment's own name, used by "show"; the sprite
                    // it draws is named inside the value. A repeated property name replaces the
                    // earlier attachment.
                    attachments[p.Name] = ReadAttachment(p.Name, p.Value, $"{at}.sprites.{p.Name}");
                }
            }

            SpriteAttachment? shown = null;
            string? show = OptionalString(slot, "show", at);
            // With "show" missing or null the lookup is skipped and shown stays null, so the slot
            // starts with nothing shown.
            if (show is not null && !attachments.TryGetValue(show, out shown))
            {
                throw Fail(at, $"\"show\" names \"{show}\", which is not one of its sprites");
            }

            var data = new SlotData(slots.Count, name, bone, color, attachments, shown);
            slots.Add(data);
            m_SlotsByName[name] = data;
        }

        return slots.ToArray();
    }

    /// <summary>
    /// A sprite that cannot be found is no reason to refuse the skeleton: the attachment is built
    /// with a null Sprite and its other values are still checked.
    /// </summary>
    private SpriteAttachment ReadAttachment(string name, JsonElement element, string at)
    {
        RequireKind(element, JsonValueKind.Object, at);
        string spriteName = RequiredString(element, "sprite", at);
        Sprite? sprite = m_Sprites?.Invoke(spriteName);
        // Warn only if a resolver was asked and found nothing; without a resolver a null sprite is
        // expected.
        if (sprite is null && m_Sprites is not null)
        {
            EngineLog.Warning($"Skeleton {m_Name}: {at}: sprite \"{spriteName}\" not found; the attachment draws nothing.");
        }

        Vector2 offset = OptionalVector(element, "offset", at, Vector2.Zero);
        float rotation = OptionalFloat(element, "rotation", at, 0f);
        // The default size is the sprite's own size in units: 64 by 32 pixels at 32 pixels per
        // unit gives 2 by 1. A PixelsPerUnit of 0 or less counts as 1, which avoids dividing by
        // zero. With no sprite the default is 0 by 0.
        Vector2 fromSprite = sprite is null ? Vector2.Zero : sprite.Rect.Size / (sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 1f);
        Vector2 size = OptionalVector(element, "size", at, fromSprite);
        if (size.X < 0f || size.Y < 0f)
        {
            throw Fail(at, "\"size\" must not be negative");
        }

        return new SpriteAttachment(name, spriteName, sprite, offset, rotation, size.X, size.Y);
    }

    /// <summary>
    /// Reads the optional timeline lists and tracks the latest time among them, which becomes the
    /// duration if the file gives none. slotCount is passed on for the draw order check.
    /// </summary>
    private SkeletonClip ReadClip(JsonElement clip, string at, int slotCount)
    {
        RequireKind(clip, JsonValueKind.Object, at);
        string name = RequiredString(clip, "name", at);
        at = $"{at} (\"{name}\")";
        float last = 0f;
        var bones = new List<BoneTimeline>();
        // One bone may have a position, a rotation and a scale timeline, but not two of the same
        // property, which would compete for one value.
        var channels = new HashSet<(int, BoneProperty)>();
        if (clip.TryGetProperty("bones", out JsonElement boneList))
        {
            RequireKind(boneList, JsonValueKind.Array, at + ".bones");
            int i = 0;
            foreach (JsonElement timeline in boneList.EnumerateArray())
            {
                BoneTimeline read = ReadBoneTimeline(timeline, $"{at}.bones[{i++}]");
                if (!channels.Add((read.BoneIndex, read.Property)))
                {
                    throw Fail($"{at}.bones[{i - 1}]", "a second timeline for the same bone and property");
                }

                bones.Add(read);
                last = Math.Max(last, read.LastTime);
            }
        }

        var attachments = new List<AttachmentTimeline>();
        if (clip.TryGetProperty("sprites", out JsonElement spriteList))
        {
            RequireKind(spriteList, JsonValueKind.Array, at + ".sprites");
            int i = 0;
            foreach (JsonElement timeline in spriteList.EnumerateArray())
            {
                AttachmentTimeline read = ReadAttachmentTimeline(timeline, $"{at}.sprites[{i++}]");
                attachments.Add(read);
                last = Math.Max(last, read.LastTime);
            }
        }

        DrawOrderTimeline? drawOrder = null;
        if (clip.TryGetProperty("order", out JsonElement orderKeys))
        {
            drawOrder = ReadDrawOrder(orderKeys, at + ".order", slotCount);
            last = Math.Max(last, drawOrder.LastTime);
        }

        // Example: timelines ending at 0.5 and 1.2 give 1.2 when "duration" is missing. A duration
        // in the file wins, even if it is shorter than the last key; a clip with neither lasts 0.
        float duration = NonNegative(clip, "duration", at, last, required: false);
        return new SkeletonClip(name, duration, bones.ToArray(), attachments.ToArray(), drawOrder);
    }

    /// <summary>
    /// Produces parallel arrays with one time and one curve per key, and the values packed flat.
    /// </summary>
    private BoneTimeline ReadBoneTimeline(JsonElement timeline, string at)
    {
        RequireKind(timeline, JsonValueKind.Object, at);
        string boneName = RequiredString(timeline, "bone", at);
        if (!m_BonesByName.TryGetValue(boneName, out BoneData? bone))
        {
            throw Fail(at, $"unknown bone \"{boneName}\"");
        }

        string propertyName = RequiredString(timeline, "property", at);
        // The match is exact, case included: "Position" is refused.
        BoneProperty property = propertyName switch
        {
            "position" => BoneProperty.Position,
            "rotation" => BoneProperty.Rotation,
            "scale" => BoneProperty.Scale,
            _ => throw Fail(at, $"unknown property \"{propertyName}\" (position, rotation or scale)"),
        };

        // ReadKeys has already checked that each key is an object, so the loop below can look up
        // its properties directly.
        JsonElement keys = ReadKeys(timeline, at, out float[] times);
        // Rotation takes one float per key, position and scale take x and y. Two position keys (1,
        // 2) and (3, 4) are stored as 1, 2, 3, 4, with key k starting at k * 2.
        int stride = property == BoneProperty.Rotation ? 1 : 2;
        float[] values = new float[times.Length * stride];
        var curves = new KeyCurve[times.Length];
        int k = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            string keyAt = $"{at}.keys[{k}]";
            if (stride == 1)
            {
                values[k] = RequiredFloat(key, "value", keyAt);
            }
            else
            {
                Vector2 v = RequiredVector(key, "value", keyAt);
                values[k * 2] = v.X;
                values[(k * 2) + 1] = v.Y;
            }

            curves[k] = ReadCurve(key, keyAt);
            k++;
        }

        // The index is the bone's place in the parents-first order, not in the file.
        return new BoneTimeline(bone.Index, property, times, values, curves);
    }

    /// <summary>
    /// Resolves each key to an attachment of the timeline's slot. A null entry in the array means
    /// the slot shows nothing from that key on.
    /// </summary>
    private AttachmentTimeline ReadAttachmentTimeline(JsonElement timeline, string at)
    {
        RequireKind(timeline, JsonValueKind.Object, at);
        string slotName = RequiredString(timeline, "slot", at);
        if (!m_SlotsByName.TryGetValue(slotName, out SlotData? slot))
        {
            throw Fail(at, $"unknown slot \"{slotName}\"");
        }

        JsonElement keys = ReadKeys(timeline, at, out float[] times);
        var shown = new SpriteAttachment?[times.Length];
        int k = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            string keyAt = $"{at}.keys[{k}]";
            // Checked separately because OptionalString returns null for a missing property as
            // well as for an explicit null, and here only the explicit null may hide the sprite.
            if (!key.TryGetProperty("show", out _))
            {
                throw Fail(keyAt, "missing \"show\" (a sprite of the slot, or null)");
            }

            string? show = OptionalString(key, "show", keyAt);
            // The condition also stores the attachment. For a null "show" the right side is
            // skipped and shown[k] keeps its initial null.
            if (show is not null && (shown[k] = slot.FindAttachment(show)) is null)
            {
                throw Fail(keyAt, $"slot \"{slotName}\" has no sprite \"{show}\"");
            }

            k++;
        }

        return new AttachmentTimeline(slot.Index, times, shown);
    }

    /// <summary>
    /// Each key holds a full permutation of the slot indexes: with slots a, b, c, a key listing c,
    /// a, b becomes 2, 0, 1. The keys are the array itself and not a "keys" property, so ReadKeys
    /// cannot be used and its time rules are repeated here.
    /// </summary>
    private DrawOrderTimeline ReadDrawOrder(JsonElement timeline, string at, int slotCount)
    {
        RequireKind(timeline, JsonValueKind.Array, at);
        var times = new List<float>();
        var orders = new List<int[]>();
        foreach (JsonElement key in timeline.EnumerateArray())
        {
            string keyAt = $"{at}[{times.Count}]";
            RequireKind(key, JsonValueKind.Object, keyAt);
            float time = NonNegative(key, "time", keyAt, 0f, required: true);
            if (times.Count > 0 && time < times[^1])
            {
                throw Fail(keyAt, "key times must not go down");
            }

            JsonElement slots = Required(key, "slots", JsonValueKind.Array, keyAt);
            var order = new List<int>(slotCount);
            var listed = new bool[slotCount];
            foreach (JsonElement slot in slots.EnumerateArray())
            {
                // A value that is not a string becomes null and is reported as an unknown slot,
                // quoted by its raw JSON text.
                string? slotName = slot.ValueKind == JsonValueKind.String ? slot.GetString() : null;
                if (slotName is null || !m_SlotsByName.TryGetValue(slotName, out SlotData? data))
                {
                    throw Fail(keyAt, $"unknown slot {slot.GetRawText()}");
                }

                if (listed[data.Index])
                {
                    throw Fail(keyAt, $"slot \"{slotName}\" listed twice");
                }

                listed[data.Index] = true;
                order.Add(data.Index);
            }

            // Repeats and unknown names are already ruled out, so a matching count proves that the
            // list covers all slots.
            if (order.Count != slotCount)
            {
                throw Fail(keyAt, $"lists {order.Count} slots; every one of the {slotCount} slots must be listed once");
            }

            times.Add(time);
            orders.Add(order.ToArray());
        }

        if (times.Count == 0)
        {
            throw Fail(at, "needs at least one key");
        }

        return new DrawOrderTimeline(times.ToArray(), orders.ToArray());
    }

    /// <summary>
    /// Fills times and returns the array element so that the caller can walk the same keys again
    /// for its own values. The caller sizes its arrays by times.Length, which is at least 1.
    /// </summary>
    private JsonElement ReadKeys(JsonElement timeline, string at, out float[] times)
    {
        JsonElement keys = Required(timeline, "keys", JsonValueKind.Array, at);
        int count = keys.GetArrayLength();
        if (count == 0)
        {
            throw Fail(at, "needs at least one key");
        }

        times = new float[count];
        int k = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            string keyAt = $"{at}.keys[{k}]";
            RequireKind(key, JsonValueKind.Object, keyAt);
            times[k] = NonNegative(key, "time", keyAt, 0f, required: true);
            // Equal times are allowed: 0, 0.5, 0.5 passes, while 0.5, 0.4 is refused.
            if (k > 0 && times[k] < times[k - 1])
            {
                throw Fail(keyAt, "key times must not go down");
            }

            k++;
        }

        return keys;
    }

    /// <summary>
    /// A missing or null curve is linear; otherwise it is a known name or four Bezier numbers.
    /// </summary>
    private KeyCurve ReadCurve(JsonElement key, string at)
    {
        if (!key.TryGetProperty("curve", out JsonElement curve) || curve.ValueKind == JsonValueKind.Null)
        {
            return KeyCurve.Linear;
        }

        if (curve.ValueKind == JsonValueKind.String)
        {
            return curve.GetString() switch
            {
                "linear" => KeyCurve.Linear,
                "stepped" => KeyCurve.Stepped,
                var other => throw Fail(at, $"unknown curve \"{other}\" (linear, stepped or [x1, y1, x2, y2])"),
            };
        }

        float[] p = ReadNumbers(curve, at + ".curve", 4);
        // Only the x values are limited, since x stands for time and must not run backwards. The y
        // values may overshoot: [0.3, 0, 0.7, 1.4] is accepted, [1.2, 0, 0.7, 1] is not.
        if (p[0] < 0f || p[0] > 1f || p[2] < 0f || p[2] > 1f)
        {
            throw Fail(at + ".curve", "the control points' x must be between 0 and 1");
        }

        return new KeyCurve(CurveKind.Bezier, p[0], p[1], p[2], p[3]);
    }

    /// <summary>
    /// Missing gives white. The four components are checked for being finite but not held to a
    /// range.
    /// </summary>
    private Color OptionalColor(JsonElement element, string name, string at)
    {
        if (!element.TryGetProperty(name, out JsonElement value))
        {
            return Color.White;
        }

        float[] c = ReadNumbers(value, $"{at}.{name}", 4);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// The fallback is for a missing property; an explicit null is refused by ReadNumbers as not
    /// being an array.
    /// </summary>
    private Vector2 OptionalVector(JsonElement element, string name, string at, Vector2 fallback)
        => element.TryGetProperty(name, out JsonElement value) ? ToVector(ReadNumbers(value, $"{at}.{name}", 2)) : fallback;

    private Vector2 RequiredVector(JsonElement element, string name, string at)
        => ToVector(ReadNumbers(Required(element, name, JsonValueKind.Array, at), $"{at}.{name}", 2));

    private static Vector2 ToVector(float[] p) => new(p[0], p[1]);

    /// <summary>
    /// The length must match exactly, so callers can index the result without checking. A bad
    /// number is reported at the array's path, without its position.
    /// </summary>
    private float[] ReadNumbers(JsonElement value, string at, int count)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw Fail(at, $"must be an array of {count} numbers");
        }

        float[] result = new float[count];
        int i = 0;
        foreach (JsonElement n in value.EnumerateArray())
        {
            result[i++] = ToFloat(n, at);
        }

        return result;
    }

    private float RequiredFloat(JsonElement element, string name, string at)
        => ToFloat(Required(element, name, JsonValueKind.Number, at), $"{at}.{name}");

    private float OptionalFloat(JsonElement element, string name, string at, float fallback)
        => element.TryGetProperty(name, out JsonElement value) ? ToFloat(value, $"{at}.{name}") : fallback;

    /// <summary>
    /// With required set, a missing property is an error and the fallback is ignored. Zero is
    /// accepted.
    /// </summary>
    private float NonNegative(JsonElement element, string name, string at, float fallback, bool required)
    {
        float value = required ? RequiredFloat(element, name, at) : OptionalFloat(element, name, at, fallback);
        if (value < 0f)
        {
            throw Fail(at, $"\"{name}\" must not be negative");
        }

        return value;
    }

    // JSON has no NaN or infinity, but numbers past float's range become infinite.
    private float ToFloat(JsonElement value, string at)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. The check
        // is on the float, not the double: 1e39 is a fine double but becomes infinite as a float
        // and is refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !float.IsFinite((float)d))
        {
            throw Fail(at, $"must be a finite number, not {value.GetRawText()}");
        }

        return (float)d;
    }

    /// <summary>
    /// Refuses a missing, null or empty value, so names used as table keys have at least one
    /// character.
    /// </summary>
    private string RequiredString(JsonElement element, string name, string at)
    {
        string? value = Required(element, name, JsonValueKind.String, at).GetString();
        if (string.IsNullOrEmpty(value))
        {
            throw Fail(at, $"\"{name}\" must not be empty");
        }

        return value;
    }

    /// <summary>
    /// Missing and null both give null. An empty string is returned as it is, for the caller's
    /// lookup to accept or refuse.
    /// </summary>
    private string? OptionalString(JsonElement element, string name, string at)
    {
        if (!element.TryGetProperty(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        RequireKind(value, JsonValueKind.String, $"{at}.{name}");
        return value.GetString();
    }

    /// <summary>
    /// The element must already be known to be an object, because TryGetProperty throws
    /// InvalidOperationException on other kinds; callers run RequireKind first.
    /// </summary>
    private JsonElement Required(JsonElement element, string name, JsonValueKind kind, string at)
    {
        if (!element.TryGetProperty(name, out JsonElement value))
        {
            throw Fail(at, $"missing \"{name}\"");
        }

        RequireKind(value, kind, $"{at}.{name}");
        return value;
    }

    private void RequireKind(JsonElement element, JsonValueKind kind, string at)
    {
        if (element.ValueKind != kind)
        {
            throw Fail(at, $"must be {Describe(kind)}, not {Describe(element.ValueKind)}");
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)", which also
    /// works inside switch arms. It adds the full stop, so the problem text must come without one:
    /// Skeleton hero: bones[3]: missing "name".
    /// </summary>
    private SkeletonFormatException Fail(string at, string problem) => new($"Skeleton {m_Name}: {at}: {problem}.");
}
