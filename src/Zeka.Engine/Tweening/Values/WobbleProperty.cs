/*
 * Selects which local transform value a WobbleTween swings about its start.
 */
namespace Zeka.Engine.Tweening.Values;

internal enum WobbleProperty
{
    Position,
    Scale,
    Rotation,
}
