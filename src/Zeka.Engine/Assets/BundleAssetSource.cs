using Zeka.Formats;

namespace Zeka.Engine.Assets;

/// <summary>What a registered asset reader gets: the bundle, the asset's entry in bundle.json and its bytes.</summary>
public sealed record BundleAssetSource(AssetBundle Bundle, BundleAssetEntry Entry, byte[] Bytes);
