using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// Catches mouse presses that raylib would lose. Raylib keeps only each button's state at the end of an event
/// poll, so a click whose press and release arrive in the same poll (a touchpad tap, a quick click between two
/// frames) never shows as pressed. This puts a callback of ours in front of raylib's own in the window library,
/// counts every press and hands each event on unchanged.
/// <para>
/// The window library is linked into raylib's native library without exporting its functions; the one we need
/// is found by name in that library's symbol table. When it cannot be (another platform, a stripped library),
/// nothing is installed and input works as before.
/// </para>
/// </summary>
internal static unsafe class ClickCatcher
{
    private const int Buttons = 3;
    private const int Press = 1;   // the window library's action code for a press

    private static readonly int[] s_presses = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_next;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why the callback is not in place, when it is not.</summary>
    public static string? NotInstalledReason { get; private set; }

    /// <summary>Puts the callback in front of raylib's; call with the window open.</summary>
    public static void Install()
    {
        if (Installed) return;
        Array.Clear(s_presses);
        try
        {
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)
                FindHidden("glfwSetMouseButtonCallback")[0];
            // On the desktop, raylib's window handle is the window library's own window.
            s_next = setCallback((IntPtr)GetWindowHandle(), &OnMouseButton);
            Installed = true;
            NotInstalledReason = null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or IOException or InvalidDataException or PlatformNotSupportedException)
        {
            NotInstalledReason = ex.Message;
        }
    }

    /// <summary>Forgets the callback when the window is closed for good.</summary>
    public static void Uninstall()
    {
        Installed = false;
        s_next = null;
        Array.Clear(s_presses);
    }

    /// <summary>True when <paramref name="button"/> went down since the last call (one press per call).</summary>
    public static bool TakePress(int button)
    {
        if (button is < 0 or >= Buttons || s_presses[button] == 0) return false;
        s_presses[button]--;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (action == Press && button is >= 0 and < Buttons) s_presses[button]++;
        if (s_next != null) s_next(window, button, action, mods);
    }

    /// <summary>Every hidden function of raylib's library the host calls: read from the file in one pass, once.</summary>
    private static readonly string[] Hidden =
    [
        "glfwSetMouseButtonCallback", "glfwInit", "glfwDefaultWindowHints", "glfwWindowHint", "glfwCreateWindow",
        "glfwDestroyWindow", "glfwGetError",
    ];

    private static Dictionary<string, IntPtr>? s_found;
    private static Exception? s_failed;

    /// <summary>The addresses of functions of raylib's native library that it does not export. The library's
    /// symbol table is read once in a process, for every name the host uses.</summary>
    internal static IntPtr[] FindHidden(params string[] names)
    {
        if (s_failed is not null) throw s_failed;
        if (s_found is null)
        {
            try { s_found = ReadHidden([.. Hidden.Union(names)]); }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or IOException or InvalidDataException or PlatformNotSupportedException)
            {
                s_failed = ex;
                throw;
            }
        }
        var result = new IntPtr[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!s_found.TryGetValue(names[i], out result[i]))
            {
                // A name the first reading did not look for.
                var more = ReadHidden(names[i]);
                s_found[names[i]] = result[i] = more[names[i]];
            }
        }
        return result;
    }

    private static Dictionary<string, IntPtr> ReadHidden(params string[] names)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("only raylib's Linux library is searched");
        IntPtr lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        IntPtr known = NativeLibrary.GetExport(lib, "InitWindow");
        if (Dladdr(known, out var info) == 0 || info.fname == IntPtr.Zero)
            throw new DllNotFoundException("the file of raylib's library is not known");
        string file = Marshal.PtrToStringUTF8(info.fname)!;
        var symbols = ElfSymbols.Read(file, [.. names, "InitWindow"]);
        // The table must be the loaded library's: an exported function sits where the table puts it.
        if (info.fbase + (nint)symbols["InitWindow"] != known)
            throw new InvalidDataException($"the symbol table of {file} does not match the loaded library");
        return names.ToDictionary(n => n, n => info.fbase + (nint)symbols[n]);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr fname, fbase, sname, saddr;
    }

    private static int Dladdr(IntPtr address, out DlInfo info)
    {
        try { return DladdrLibc(address, out info); }
        catch (EntryPointNotFoundException) { return DladdrLibdl(address, out info); }   // glibc before 2.34
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DladdrLibc(IntPtr address, out DlInfo info);

    [DllImport("libdl.so.2", EntryPoint = "dladdr")]
    private static extern int DladdrLibdl(IntPtr address, out DlInfo info);
}

/// <summary>Reads symbol values from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;   // SHT_SYMTAB

    public static Dictionary<string, ulong> Read(string file, params string[] names)
    {
        byte[] elf = File.ReadAllBytes(file);
        var span = elf.AsSpan();
        if (elf.Length < 64 || !span.StartsWith("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");
        ulong sectionsAt = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
        var found = new Dictionary<string, ulong>();
        for (int s = 0; s < sectionCount; s++)
        {
            var header = span.Slice(checked((int)sectionsAt + s * sectionSize), sectionSize);
            if (U32(header, 4) != SymbolTable) continue;
            ulong at = U64(header, 0x18), size = U64(header, 0x20), entry = U64(header, 0x38);
            var strings = span.Slice(checked((int)sectionsAt + (int)U32(header, 0x28) * sectionSize), sectionSize);
            int stringsAt = checked((int)U64(strings, 0x18));
            for (ulong e = 0; entry > 0 && e + entry <= size; e += entry)
            {
                var sym = span.Slice(checked((int)(at + e)), (int)entry);
                if (U64(sym, 8) == 0) continue;
                // Names are compared as bytes: the table holds thousands, of which a handful are wanted.
                var name = span[(stringsAt + (int)U32(sym, 0))..];
                for (int w = 0; w < wanted.Length; w++)
                {
                    var want = wanted[w];
                    if (name.Length > want.Length && name[want.Length] == 0 && name.StartsWith(want))
                        found[names[w]] = U64(sym, 8);
                }
            }
        }
        foreach (string n in names)
            if (!found.ContainsKey(n)) throw new EntryPointNotFoundException($"{n} is not in the symbol table of {file}");
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
