namespace Porthole.Resources;

/// <summary>Counts of the loader pool.</summary>
/// <param name="Created">Loaders created since start-up.</param>
/// <param name="InUse">Loaders allocated and not yet recycled.</param>
/// <param name="Pooled">Recycled loaders waiting to be allocated again.</param>
public readonly record struct LoaderPoolStatistics(int Created, int InUse, int Pooled);
