using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace BallSiege.Engine.Hosting;

/// <summary>Every press and release of the left mouse button in the order the windowing layer reported them, so that
/// a click shorter than a frame (a touchpad's tap, a synthetic click) is seen as both of its edges.</summary>
/// <remarks>Raylib keeps only the button's state of now and of the frame before, and both edges of one click arrive
/// in one poll, so its state shows nothing. Its window layer (GLFW, built into the raylib library) calls a mouse
/// button callback for each edge: this puts its own callback in front of raylib's and passes every call on. GLFW's
/// functions are not exported by the library, so the setter is found in the library file's symbol table (ELF, Linux);
/// where it cannot be found, <see cref="Install"/> returns false and the host reads raylib's state as before.
/// One window per process: the edges are process-wide, read and cleared on the window's thread.</remarks>
internal static unsafe class MouseButtonEvents
{
    private const int MaxEdges = 64;
    private static readonly bool[] Edges = new bool[MaxEdges];
    private static int _count;
    private static delegate* unmanaged<nint, int, int, int, void> _raylibCallback;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Edges gathered since the last <see cref="Clear"/>.</summary>
    public static int Count => _count;

    /// <summary>The <paramref name="index"/>-th edge: true went down, false went up.</summary>
    public static bool Edge(int index) => Edges[index];

    /// <summary>Forgets the edges gathered so far.</summary>
    public static void Clear() => _count = 0;

    /// <summary>Puts the callback in front of raylib's for the open window; false when GLFW's setter cannot be found.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "InitWindow");
            Dl_info info;
            if (dladdr(anchor, &info) == 0 || info.FileName == 0) return false;
            string file = Marshal.PtrToStringUTF8(info.FileName)!;
            if (ElfSymbol(file, "glfwSetMouseButtonCallback") is not { } offset) return false;
            var set = (delegate* unmanaged<nint, nint, nint>)(info.FileBase + (nint)offset);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            _raylibCallback = (delegate* unmanaged<nint, int, int, int, void>)set(window,
                (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException
            or UnauthorizedAccessException or ArgumentOutOfRangeException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 press, 0 release.
        if (button == 0 && action is 0 or 1 && _count < MaxEdges) Edges[_count++] = action == 1;
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    // The value (offset from the library's base) of a function in an ELF64 file's symbol tables, or null.
    private static ulong? ElfSymbol(string path, string name)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 64 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2)
            throw new BadImageFormatException("not an ELF64 file", path);
        var want = Encoding.ASCII.GetBytes(name);
        ulong sectionTable = BitConverter.ToUInt64(b, 0x28);
        int entrySize = BitConverter.ToUInt16(b, 0x3A), sections = BitConverter.ToUInt16(b, 0x3C);
        for (int i = 0; i < sections; i++)
        {
            int header = checked((int)sectionTable + i * entrySize);
            uint type = BitConverter.ToUInt32(b, header + 4);
            if (type != 2 && type != 11) continue; // the full symbol table, or the exported one
            ulong offset = BitConverter.ToUInt64(b, header + 0x18), size = BitConverter.ToUInt64(b, header + 0x20);
            ulong symbolSize = BitConverter.ToUInt64(b, header + 0x38);
            int strings = checked((int)sectionTable + (int)BitConverter.ToUInt32(b, header + 0x28) * entrySize);
            ulong stringsAt = BitConverter.ToUInt64(b, strings + 0x18);
            if (symbolSize == 0) continue;
            for (ulong s = offset; s + symbolSize <= offset + size; s += symbolSize)
            {
                int at = checked((int)(stringsAt + BitConverter.ToUInt32(b, (int)s)));
                ulong value = BitConverter.ToUInt64(b, (int)s + 8);
                if (value != 0 && at + want.Length < b.Length && b[at + want.Length] == 0
                    && b.AsSpan(at, want.Length).SequenceEqual(want)) return value;
            }
        }
        return null;
    }

    // dladdr's Dl_info: the fields in the C library's order (dli_fname, dli_fbase, dli_sname, dli_saddr).
    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, Dl_info* info);
}
