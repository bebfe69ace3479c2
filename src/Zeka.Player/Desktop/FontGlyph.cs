namespace Zeka.Player.Desktop;

/// <summary>
/// One rasterised glyph: its ink in the atlas (no ink: zero width), where the ink sits from the pen
/// position (y down, from the line's top) and how far the pen then moves, in pixels of its raster size.
/// </summary>
internal readonly record struct FontGlyph(int AtlasX, int AtlasY, int Width, int Height, float OffsetX, float OffsetY, float Advance);
