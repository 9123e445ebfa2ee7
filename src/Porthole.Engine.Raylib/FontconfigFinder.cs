/*
 * Finds a font file for a code point by calling the native fontconfig library. FileFor first has
 * Ready initialise the library, an attempt made once per process whose outcome is kept in a static
 * field. It then builds a pattern that asks for the character, lets fontconfig fill it in and
 * match it, and checks the match before reading its path. One lock covers both the initialisation
 * and the whole query, so lookups from several threads run one after another.
 */
using System.Runtime.InteropServices;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Asks fontconfig, as the desktop's other programs do, for the installed font file that best covers one character:
/// the user's font settings and the system's fallback order decide. Null when fontconfig is missing or no font has it.
/// </summary>
public static unsafe partial class FontconfigFinder
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    private static readonly Lock _gate = new();
    /// <summary>
    /// Read and written under _gate. It leaves 0 once, so a failed start is remembered and later
    /// lookups return null without trying again.
    /// </summary>
    private static int _state; // 0 not tried, 1 ready, -1 unavailable

    /// <summary>The path of an installed font file that has <paramref name="codepoint"/>, or null.</summary>
    public static string? FileFor(int codepoint)
    {
        // Ready comes last, so a non-Linux system or a code point of 0 or less never loads the
        // library. The check also keeps the uint casts below exact: -1 would otherwise become
        // 4294967295.
        if (!OperatingSystem.IsLinux() || codepoint <= 0 || !Ready())
        {
            return null;
        }

        lock (_gate)
        {
            var pattern = FcPatternCreate();
            var charset = FcCharSetCreate();
            try
            {
                // The steps run left to right and stop at the first failure; the outer finally
                // then frees whichever handles were created.
                if (pattern == 0 || charset == 0 || FcCharSetAddChar(charset, (uint)codepoint) == 0 || FcPatternAddCharSet(pattern, "charset"u8, charset) == 0)
                {
                    return null;
                }

                // FcFontMatch expects a pattern prepared by both calls: the user's configured
                // rules first, then defaults for whatever is still unset. A config of 0 means
                // fontconfig's current configuration.
                _ = FcConfigSubstitute(0, pattern, MatchPattern);
                FcDefaultSubstitute(pattern);
                var match = FcFontMatch(0, pattern, out _);
                if (match == 0)
                {
                    return null;
                }

                try
                {
                    // The best match may still lack the character (fontconfig always answers): it must really have it.
                    if (FcPatternGetCharSet(match, "charset"u8, 0, out var has) != ResultMatch || FcCharSetHasChar(has, (uint)codepoint) == 0
                        || FcPatternGetString(match, "file"u8, 0, out var file) != ResultMatch)
                    {
                        return null;
                    }

                    // The path's memory belongs to match, so it is copied into a managed string
                    // before the inner finally destroys the pattern.
                    return Marshal.PtrToStringUTF8(file);
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                if (charset != 0)
                {
                    // The pattern holds its own reference to the set, so this one must be released
                    // as well.
                    FcCharSetDestroy(charset);
                }

                if (pattern != 0)
                {
                    FcPatternDestroy(pattern);
                }
            }
        }
    }

    private static bool Ready()
    {
        lock (_gate)
        {
            if (_state == 0)
            {
                try
                {
                    // The first native call is where a missing library shows up, as an exception
                    // rather than a zero result; both end as -1.
                    _state = FcInit() != 0 ? 1 : -1;
                }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
                {
                    _state = -1;
                }
            }

            return _state == 1;
        }
    }

    [LibraryImport(Library)]
    private static partial int FcInit();

    [LibraryImport(Library)]
    private static partial nint FcPatternCreate();

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcCharSetCreate();

    [LibraryImport(Library)]
    private static partial void FcCharSetDestroy(nint charset);

    [LibraryImport(Library)]
    private static partial int FcCharSetAddChar(nint charset, uint codepoint);

    [LibraryImport(Library)]
    private static partial int FcCharSetHasChar(nint charset, uint codepoint);

    /// <summary>
    /// The name reaches C as a bare pointer without a length, so it must be zero-terminated, as u8
    /// literals are.
    /// </summary>
    [LibraryImport(Library)]
    private static partial int FcPatternAddCharSet(nint pattern, ReadOnlySpan<byte> name, nint charset);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library)]
    private static partial int FcPatternGetString(nint pattern, ReadOnlySpan<byte> name, int index, out nint value);

    [LibraryImport(Library)]
    private static partial int FcPatternGetCharSet(nint pattern, ReadOnlySpan<byte> name, int index, out nint value);
}
