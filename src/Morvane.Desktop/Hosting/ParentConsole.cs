using System.Runtime.InteropServices;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// The Windows program is a windowed one, started without a console: run from a command prompt, what it prints
/// (--version, --help, a wrong option, the log) would go nowhere. It borrows the prompt's console when it has no
/// output of its own; output sent to a file or a pipe is left as it is.
/// </summary>
internal static partial class ParentConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;
    private const int STD_OUTPUT_HANDLE = -11;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        var handle = GetStdHandle(STD_OUTPUT_HANDLE);
        if (handle != IntPtr.Zero && handle != new IntPtr(-1)) return;
        AttachConsole(ATTACH_PARENT_PROCESS);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int _processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int _which);
}
