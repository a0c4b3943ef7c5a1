using System.Runtime.InteropServices;

namespace BallSiege.Engine.Hosting;

/// <summary>Asks the X server named by DISPLAY whether it answers, by opening a connection and closing it again,
/// before the window library is started: that library ends the process without a word when the server is absent
/// or refuses the connection.</summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be tried (an X server answers, or the display is Wayland's, or the platform
    /// is not an X one), otherwise the one-line reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null; // no X: the caller's own check speaks for Wayland or nothing
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot open a window: the X library (libX11) is not installed";
        }
        if (connection == IntPtr.Zero)
            return $"cannot open a window: the X display '{display}' does not answer or refuses this user (is the X server running? try xvfb-run)";
        _ = XCloseDisplay(connection);
        return null;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
