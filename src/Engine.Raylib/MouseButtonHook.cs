using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Notes every mouse button press the window system delivers, also one released again within the same poll
/// (a quick click, a touchpad tap), which raylib's button states cannot show. It chains a callback in front of
/// raylib's own through the windowing library linked into the native raylib, found by its symbol in the library
/// file (Linux; where that fails, nothing is hooked and only presses that last across a poll are seen).
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int Buttons = 3;
    private static readonly bool[] _pressed = new bool[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;
    private static bool _installed;

    /// <summary>Whether presses are being noted.</summary>
    public static bool Installed => _installed;

    /// <summary>Whether <paramref name="button"/> went down since the last call for it; clears the note.</summary>
    public static bool TakePressed(int button)
    {
        if ((uint)button >= Buttons || !_pressed[button]) return false;
        _pressed[button] = false;
        return true;
    }

    /// <summary>Chains the callback onto the open window; false (and nothing changed) where it cannot.</summary>
    public static bool TryInstall()
    {
        if (_installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            nint window = (nint)RL.GetWindowHandle();
            if (window == 0) return false;
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var init)
                || !NativeLibrary.TryGetExport(lib, "CloseWindow", out var close)) return false;
            var path = LibraryPath(init);
            if (path == null) return false;
            var symbols = ElfSymbols.Read(path, ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback"]);
            if (symbols.Count != 3) return false;
            nint bias = init - (nint)symbols["InitWindow"];
            // a second exported function must sit at the same offset, or the file is not the library loaded
            if (close - (nint)symbols["CloseWindow"] != bias) return false;
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            var previous = set(window, (nint)ours);
            _next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            _installed = true;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Quick clicks may be missed: the mouse button hook failed ({e.Message}).");
            return false;
        }
    }

    /// <summary>Forgets the window (it is closing); presses are no longer noted.</summary>
    public static void Uninstall()
    {
        _installed = false;
        _next = null;
        Array.Clear(_pressed);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == 1 && (uint)button < Buttons) _pressed[button] = true;
        if (_next != null) _next(window, button, action, mods);
    }

    /// <summary>The file the loaded library containing <paramref name="address"/> came from, from the process's maps.</summary>
    private static string? LibraryPath(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end))
                continue;
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
                || span[4] != 2 || span[5] != 1) return found;
            ulong shoff = BitConverter.ToUInt64(data, 0x28);
            int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
            if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)data.Length) return found;
            for (int i = 0; i < shnum; i++)
            {
                int sh = (int)shoff + i * shentsize;
                uint type = BitConverter.ToUInt32(data, sh + 4);
                if (type != 2) continue; // SHT_SYMTAB
                ulong off = BitConverter.ToUInt64(data, sh + 0x18), size = BitConverter.ToUInt64(data, sh + 0x20);
                uint link = BitConverter.ToUInt32(data, sh + 0x28);
                ulong entsize = BitConverter.ToUInt64(data, sh + 0x38);
                if (link >= shnum || entsize < 24 || off + size > (ulong)data.Length) return found;
                int strSh = (int)shoff + (int)link * shentsize;
                ulong strOff = BitConverter.ToUInt64(data, strSh + 0x18), strSize = BitConverter.ToUInt64(data, strSh + 0x20);
                if (strOff + strSize > (ulong)data.Length) return found;
                for (ulong e = off; e + entsize <= off + size; e += entsize)
                {
                    uint nameAt = BitConverter.ToUInt32(data, (int)e);
                    byte info = data[(int)e + 4];
                    ulong value = BitConverter.ToUInt64(data, (int)e + 8);
                    if ((info & 0xF) != 2 || value == 0 || nameAt >= strSize) continue; // STT_FUNC
                    int s = (int)(strOff + nameAt);
                    int z = Array.IndexOf(data, (byte)0, s);
                    if (z < 0) continue;
                    var name = Encoding.ASCII.GetString(data, s, z - s);
                    if (Array.IndexOf(names, name) >= 0) found.TryAdd(name, value);
                }
            }
            return found;
        }
    }
}
