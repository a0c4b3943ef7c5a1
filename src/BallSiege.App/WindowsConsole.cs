using System.Runtime.InteropServices;

namespace BallSiege.App;

/// <summary>On Windows the game is a windowed program, so it has no console of its own; started from a command prompt
/// it writes its messages (help, --version, failures) to that prompt's console.</summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Takes over the console of the process that started this one, when there is one.</summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern bool AttachConsole(int processId);
}
