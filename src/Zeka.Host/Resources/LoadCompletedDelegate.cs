using Zeka.Engine.Assets;

namespace Zeka.Host.Resources;

/// <summary>The completion callback of a load request: the request's resource name and kind, the open bundle, and the caller's context.</summary>
public delegate void LoadCompletedDelegate(string resName, AssetBundle? ab, EResType resType, object?[]? otherInfo);
