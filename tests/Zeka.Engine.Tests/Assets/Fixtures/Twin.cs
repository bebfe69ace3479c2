/*
 * Shares its short name with Other.Twin, which makes a plain "Twin" ambiguous.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures;

public sealed class Twin : Component
{
}
