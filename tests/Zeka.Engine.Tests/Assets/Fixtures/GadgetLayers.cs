/*
 * Gives Gadget a flags enum whose values combine, as Front | Back = 3.
 */
namespace Zeka.Engine.Tests.Assets.Fixtures;

[Flags]
public enum GadgetLayers
{
    None = 0,
    Front = 1,
    Back = 2,
}
