namespace Zeka.Host.Render;

/// <summary>
/// Sorting orders from the height on the screen, so that objects lower on the screen draw in front:
/// 4990 − the screen's base order − the object's height in hundredths of a world unit.
/// </summary>
public static class ScreenSortOrder
{
    public const int Top = 4990;

    /// <summary>
    /// The base order of a screen size, computed step by step in 32-bit floats exactly as the game's data
    /// expects: the two constants do not cancel, which moves some aspect ratios up by one.
    /// </summary>
    public static int BaseDeltaOrder(int screenWidth, int screenHeight)
    {
        float a = (float)screenWidth / (float)screenHeight;
        a = a + a;
        float q = 7.2f / a;
        q = q / 6.3999996f;
        q = q * 6.4f;
        q = q * 100f;
        return (int)MathF.Ceiling(q);
    }

    /// <summary>The smallest integer not below the world height × 100, in 32-bit floats.</summary>
    public static int HeightOrder(float worldY)
    {
        float h = worldY * 100f;
        return (int)MathF.Ceiling(h);
    }

    /// <summary>The order of an object at a world height; <paramref name="extra"/> is added.</summary>
    public static int Order(int baseDeltaOrder, float worldY, int extra = 0) =>
        Top - baseDeltaOrder - HeightOrder(worldY) + extra;
}
