using Porthole.Engine;

namespace AppModule.Advertising;

/// <summary>Marks the tracking object of a pending ad request; the request's registrations end with the object.</summary>
public sealed class AdvertisingObject : Component
{
}
