/*
 * Shares its short name with Fixtures.Twin, so only the full name picks this type.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures.Other;

public sealed class Twin : Component
{
}
