namespace Porthole.Framework;

/// <summary>Something that reaches an architecture.</summary>
public interface IBelongToArchitecture
{
    /// <summary>The architecture this object belongs to.</summary>
    IArchitecture GetArchitecture();
}
