using System.Runtime.CompilerServices;
using Zeka.Engine.Scene;

namespace Zeka.Host.Core;

/// <summary>
/// The run-time settings behind <see cref="CAppConst"/>: addresses the launch parameters replaced
/// (null reads the deployment's) and the review state. Each world has its own, as it has its own
/// deployment settings, so two sessions in one process never see each other's.
/// </summary>
internal sealed class CAppRunSettings
{
    private static readonly ConditionalWeakTable<World, CAppRunSettings> s_ByWorld = new();

    public string? DynamicParamUrl { get; set; }

    public string? UpdateUrl { get; set; }

    public string? GameServerUrl { get; set; }

    public bool ReviewState { get; set; }

    /// <summary>The settings of the current world, the start values at first.</summary>
    public static CAppRunSettings Current => s_ByWorld.GetValue(World.Current, static _ => new CAppRunSettings());
}
