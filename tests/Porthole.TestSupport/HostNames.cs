namespace Porthole.TestSupport;

/// <summary>The names under which the app looks for its host SDK class, the class's SDK object and its four calls.</summary>
public sealed record HostNames(string ClassName, string FieldName, string InitMethod, string AccountMethod, string ReportMethod, string ChannelMethod);
