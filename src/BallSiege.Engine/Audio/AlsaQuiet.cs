using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BallSiege.Engine.Audio;

/// <summary>Keeps ALSA's error lines off standard error for a while (Linux only; elsewhere it does nothing).</summary>
internal readonly unsafe struct AlsaQuiet : IDisposable
{
    private readonly delegate* unmanaged[Cdecl]<nint, int> _setHandler;

    private AlsaQuiet(delegate* unmanaged[Cdecl]<nint, int> setHandler) => _setHandler = setHandler;

    /// <summary>Silences ALSA's error handler until disposed.</summary>
    public static AlsaQuiet Begin()
    {
        if (!OperatingSystem.IsLinux()) return default;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return default;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return default;
        var set = (delegate* unmanaged[Cdecl]<nint, int>)export;
        set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new AlsaQuiet(set);
    }

    // ALSA's handler takes a printf format and its arguments after these; ignoring them is safe for a C caller.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    /// <summary>Gives ALSA its own error printer back.</summary>
    public void Dispose()
    {
        if (_setHandler != null) _setHandler(0);
    }
}
