using System.Runtime.InteropServices;

namespace Blockway.Raylib;

/// <summary>
/// The window library opens an X input method for every window, so typed text can be composed
/// (dead keys, the compose key), and Xlib reads the locale's whole compose table for it: thousands
/// of lines, a good share of the window's opening. The game reads keys, never typed text, so unless
/// the player named a table of their own the input method gets an empty one.
/// </summary>
public static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>
    /// Call first thing in the process, before any thread of the game starts: the C library's
    /// environment is not safe to change while another thread reads it. Does nothing off X11
    /// systems or where the variable is set.
    /// </summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        if (Environment.GetEnvironmentVariable(Variable) is not null)
        {
            return;
        }

        try
        {
            _ = SetEnv(Variable, "/dev/null", 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without setenv: the table is read as before.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
