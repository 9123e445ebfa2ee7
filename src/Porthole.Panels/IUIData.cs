namespace Porthole.Panels;

/// <summary>Marks a class as the data a panel is opened with.</summary>
#pragma warning disable CA1040 // A marker interface is the point: panels check the data against their own data class.
public interface IUIData
#pragma warning restore CA1040
{
}
