/*
 * Supplies the skeleton tests with one small skeleton document, the sprites it names and tolerance
 * checks for floats and vectors. Load hands the JSON to SkeletonData.FromJson and answers its
 * sprite requests from the shared Sprites table. Tests in this namespace take their expected
 * angles, positions and times from the numbers in the document, so changing one of them means
 * changing those tests too.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Skeleton;

namespace Zeka.Engine.Tests.Skeleton;

/// <summary>
/// A two-bone arm: "upper" (a 10 by 2 sprite) and "lower" with a hand that shows "open" or "fist". The file
/// lists the child bone before its parent. Clips: "raise" turns the upper arm 0 to 90 degrees over 1 s;
/// "left" and "right" hold fixed poses for crossfades; "swap" changes the hand and the draw order at 0.5 s.
/// </summary>
internal static class ArmSkeleton
{
    /// <summary>
    /// "raise" gives no duration and so takes its length from its last key, at 1 s. "left" keys
    /// both arm bones but "right" only the upper one, which leaves the lower bone to fade during a
    /// crossfade. Only left to right has a mix of its own; other pairs use the default of 0.
    /// "reach" keys position alone, so it can be layered over a rotation.
    /// </summary>
    public const string Json = """
        {
          "bones": [
            { "name": "lower", "parent": "upper", "position": [10, 0] },
            { "name": "root" },
            { "name": "upper", "parent": "root", "rotation": 0, "scale": [1, 1] }
          ],
          "slots": [
            { "name": "arm", "bone": "upper", "show": "upper",
              "sprites": { "upper": { "sprite": "upper", "offset": [5, 0], "size": [10, 2] } } },
            { "name": "hand", "bone": "lower", "color": [1, 0.5, 0.5, 1], "show": "open",
              "sprites": { "open": { "sprite": "open", "size": [2, 2] }, "fist": { "sprite": "fist", "size": [1, 1] } } }
          ],
          "clips": [
            { "name": "raise", "bones": [ { "bone": "upper", "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } ] },
            { "name": "left", "duration": 1, "bones": [
                { "bone": "upper", "property": "rotation", "keys": [ { "time": 0, "value": 90 } ] },
                { "bone": "lower", "property": "rotation", "keys": [ { "time": 0, "value": 30 } ] } ] },
            { "name": "right", "duration": 1, "bones": [ { "bone": "upper", "property": "rotation", "keys": [ { "time": 0, "value": 0 } ] } ] },
            { "name": "reach", "duration": 1, "bones": [ { "bone": "upper", "property": "position", "keys": [ { "time": 0, "value": [0, 4] } ] } ] },
            { "name": "swap", "duration": 1,
              "sprites": [ { "slot": "hand", "keys": [ { "time": 0.5, "show": "fist" } ] } ],
              "order": [ { "time": 0.5, "slots": ["hand", "arm"] } ] }
          ],
          "mixes": [ { "from": "left", "to": "right", "duration": 0.5 } ],
          "defaultMix": 0
        }
        """;

    public static readonly Texture2D Texture = new(64, 64) { Name = "arm" };

    /// <summary>
    /// The fist lies on this second texture, so swapping the hand also changes the texture in use.
    /// </summary>
    public static readonly Texture2D OtherTexture = new(16, 16) { Name = "other" };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this table must stay below
    /// the two textures or its sprites would be built with null.
    /// </summary>
    public static readonly Dictionary<string, Sprite> Sprites = new()
    {
        ["upper"] = new Sprite(Texture, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f)) { Name = "upper" },
        ["open"] = new Sprite(Texture, new Rect(32, 32, 16, 16), new Vector2(0.5f, 0.5f)) { Name = "open" },
        ["fist"] = new Sprite(OtherTexture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f)) { Name = "fist" },
    };

    /// <summary>
    /// An unknown name gives null instead of an exception, which leaves the loader to report the
    /// missing sprite.
    /// </summary>
    public static SkeletonData Load() => SkeletonData.FromJson(Json, "arm", name => Sprites.GetValueOrDefault(name));

    /// <summary>
    /// The difference is taken on raw numbers: 0 and 360 degrees are not near each other.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
