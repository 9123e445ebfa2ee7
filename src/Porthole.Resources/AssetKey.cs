namespace Porthole.Resources;

/// <summary>An asset's identity in the cache: its type and name.</summary>
internal readonly record struct AssetKey(Type Type, string Name);
