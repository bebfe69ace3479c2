/*
 * Gives Gadget a plain enum that holds one choice at a time.
 */
namespace Zeka.Engine.Tests.Assets.Fixtures;

public enum GadgetMode
{
    Off = 0,
    Slow = 1,
    Fast = 2,
}
