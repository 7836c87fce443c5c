using System.Runtime.InteropServices;

namespace Duskward.Host;

/// <summary>
/// The Windows release is a windowed program, so that starting it from Explorer opens no console beside the game.
/// Started from a console, it writes its lines (the help, a refused option, a failure) into that console.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already sent somewhere (a pipe, a file) stays there; AttachConsole fails harmlessly where there
        // is no console to join, or the program is a console program that has one already.
        try { AttachConsole(ParentProcess); }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
