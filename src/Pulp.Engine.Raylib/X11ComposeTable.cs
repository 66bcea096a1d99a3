using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Keeps Xlib from reading the locale's compose table while the window opens. The window library
/// opens an input method for typed text, and Xlib's own one parses that table (thousands of
/// lines) then: about 40 ms of a start. The game reads keys, never typed text, so it has no use
/// for it. The setting lives only while the window opens, and never overrides the player's own,
/// so programs the game starts later (a browser for a link) see the environment as it was.
/// </summary>
internal static partial class X11ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Points the table at an empty file unless the player chose one; true when it did so.</summary>
    public static bool SkipWhileOpening()
    {
        // The runtime's copy of the environment is the process's as it started.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null || !File.Exists("/dev/null"))
        {
            return false;
        }

        return SetEnv(Variable, "/dev/null", 0) == 0;
    }

    /// <summary>Takes back what <see cref="SkipWhileOpening"/> set.</summary>
    public static void Restore(bool skipped)
    {
        if (skipped)
        {
            _ = UnsetEnv(Variable);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
