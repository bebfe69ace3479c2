using Zeka.Engine.Scene;

namespace Zeka.Benchmarks;

/// <summary>A behaviour whose Update does nothing: what remains is the frame loop's own cost.</summary>
public sealed class EmptyUpdateBehaviour : Behaviour
{
    protected internal override void Update()
    {
    }
}
