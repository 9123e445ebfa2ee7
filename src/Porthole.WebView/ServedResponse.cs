namespace Porthole.WebView;

/// <summary>The answer of a <see cref="ServedSite"/> to one request: its status, its headers and its body.</summary>
public sealed record ServedResponse(int StatusCode, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body);
