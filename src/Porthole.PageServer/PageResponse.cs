namespace Porthole.PageServer;

/// <summary>An answer of the page's folder to one request: the status, the headers and the body (empty for HEAD and errors).</summary>
public sealed record PageResponse(int StatusCode, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body);
