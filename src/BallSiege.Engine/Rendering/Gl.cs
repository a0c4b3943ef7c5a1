using System.Runtime.InteropServices;

namespace BallSiege.Engine.Rendering;

/// <summary>The few OpenGL entry points that rlgl does not offer, looked up on the current context.</summary>
/// <remarks>Window thread only, with the window's context current. Where OpenGL's entry points cannot be found (not
/// Linux, no libGL) every lookup gives null and the callers fall back.</remarks>
internal static unsafe partial class Gl
{
    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddress")]
    private static partial IntPtr GetProcAddressNative([MarshalAs(UnmanagedType.LPStr)] string name);

    /// <summary>The entry point <paramref name="name"/>, or zero.</summary>
    public static IntPtr GetProcAddress(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        try
        {
            return GetProcAddressNative(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>Waits until every command given so far has run.</summary>
    public static void Finish()
    {
        var f = (delegate* unmanaged<void>)GetProcAddress("glFinish");
        if (f != null) f();
    }

    /// <summary>Clears the bound framebuffer's colour alone to rlgl's clear colour; false when the entry point cannot
    /// be found.</summary>
    public static bool ClearColour()
    {
        var f = (delegate* unmanaged<uint, void>)GetProcAddress("glClear");
        if (f == null) return false;
        f(0x4000); // GL_COLOR_BUFFER_BIT
        return true;
    }

    /// <summary>True when the context renders in software (Mesa's llvmpipe or softpipe).</summary>
    public static bool IsSoftwareRenderer()
    {
        var f = (delegate* unmanaged<uint, byte*>)GetProcAddress("glGetString");
        if (f == null) return false;
        var s = Marshal.PtrToStringAnsi((IntPtr)f(0x1F01)); // GL_RENDERER
        return s is not null && (s.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || s.Contains("softpipe", StringComparison.OrdinalIgnoreCase));
    }
}
