using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Catches every mouse button press the window system delivers, even one released again before the frame reads
/// the buttons: the window library keeps only each button's last state, so a touchpad tap (press and release in
/// one event batch) would leave no trace.
/// </summary>
/// <remarks>
/// The window library is linked into the native raylib build and does not export its functions, but the build keeps
/// its symbol table; the function that sets the button callback is found there, checked against two exported
/// functions (both must give the same load address, or the file is not the one loaded), and our callback is put in
/// front of raylib's own, which still gets every event. Where any of this is unavailable (another platform, a
/// stripped build) nothing is installed and presses are read as before.
/// </remarks>
internal static unsafe class MouseButtonLatch
{
    private const string SetCallbackSymbol = "glfwSetMouseButtonCallback";
    private static readonly string[] anchors = ["PollInputEvents", "GetKeyPressed"];

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static int pressed;

    public static bool Installed { get; private set; }

    /// <summary>Puts the latch in front of raylib's button callback of <paramref name="window"/>; answers why not when it cannot.</summary>
    public static bool TryInstall(nint window, out string why)
    {
        Installed = false;
        pressed = 0;
        previous = null;
        if (window == 0 || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            why = "only the Linux x64 build is known";
            return false;
        }
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null)
            {
                why = "the raylib library is not among the loaded files";
                return false;
            }
            var symbols = ReadFunctionSymbols(path, [SetCallbackSymbol, .. anchors]);
            if (!symbols.TryGetValue(SetCallbackSymbol, out var setOffset))
            {
                why = "the raylib build carries no symbol table";
                return false;
            }
            var library = NativeLibrary.Load(path);
            nint? loadBase = null;
            foreach (var anchor in anchors)
            {
                if (!symbols.TryGetValue(anchor, out var offset) || !NativeLibrary.TryGetExport(library, anchor, out var address))
                {
                    why = $"'{anchor}' is missing";
                    return false;
                }
                var candidate = address - (nint)offset;
                if (loadBase is { } known && known != candidate)
                {
                    why = "the symbol table does not match the loaded library";
                    return false;
                }
                loadBase = candidate;
            }
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadBase!.Value + (nint)setOffset);
            previous = set(window, &OnMouseButton);
            Installed = true;
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or FormatException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The buttons pressed since the previous call, one bit each (bit 0: left).</summary>
    public static int TakePresses()
    {
        var taken = pressed;
        pressed = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        const int press = 1;
        if (action == press && (uint)button < 31)
            pressed |= 1 << button;
        if (previous != null)
            previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal))
                return line[slash..];
        }
        return null;
    }

    /// <summary>The values (offsets from the load address) of the named function symbols in an ELF64 file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadFunctionSymbols(string path, IReadOnlyCollection<string> names)
    {
        var file = File.ReadAllBytes(path);
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            throw new FormatException($"'{path}' is not a little-endian 64-bit ELF file.");
        var sectionTable = (int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3A));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        var found = new Dictionary<string, ulong>();
        for (var i = 0; i < sectionCount; i++)
        {
            var header = file.AsSpan(sectionTable + i * sectionSize, sectionSize);
            const uint symbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != symbolTable)
                continue;
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = file.AsSpan(sectionTable + link * sectionSize, sectionSize);
            var stringsOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (var entry = offset; entry + entrySize <= offset + size; entry += entrySize)
            {
                var symbol = file.AsSpan(entry, entrySize);
                const int function = 2;
                if ((symbol[4] & 0xf) != function)
                    continue;
                var nameStart = stringsOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var nameLength = file.AsSpan(nameStart).IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(file, nameStart, nameLength);
                if (names.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
