namespace Porthole.WebView.Browser;

/// <summary>What looking over a kept browser profile before its browser starts found and did.</summary>
/// <param name="Usable">Whether the browser may use the profile now; false leaves this run with a throwaway one.</param>
/// <param name="Line">The one line for the log about what was found (a crash's lock, damaged settings, a profile moved aside), or null when all was well.</param>
internal readonly record struct ProfileCheck(bool Usable, string? Line);
