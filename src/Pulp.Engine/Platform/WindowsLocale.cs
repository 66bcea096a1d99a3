using System.Runtime.InteropServices;

namespace Pulp.Engine;

/// <summary>
/// The user's locale name on Windows ("de-DE"). With invariant globalisation the UI culture has
/// no name there, so the language is asked of the system itself.
/// </summary>
internal static partial class WindowsLocale
{
    // LOCALE_NAME_MAX_LENGTH
    private const int MaxLength = 85;

    public static unsafe string? UserLocaleName()
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }

        var buffer = stackalloc char[MaxLength];
        var length = GetUserDefaultLocaleName(buffer, MaxLength);
        return length > 1 ? new string(buffer, 0, length - 1) : null;
    }

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* buffer, int size);
}
