// Hears the window's mouse buttons, keys and wheel as events, between frames. Raylib keeps only the state of each
// button at the last poll, so a press and a release that both arrive before the next frame (a fast click, a
// touchpad tap) cancel out there and the click is lost. Its window layer's callbacks see every event: the hook
// puts its own callback in front of each of Raylib's, records the event, and passes it on unchanged.
//
// The window layer is linked into the Raylib library without exporting its functions; the library keeps its
// symbol table, so their addresses are found there, relative to an exported function. When anything about that
// does not hold (another build of the library, another system), the hook stays off and the backend falls back to
// Raylib's own state and its queue of pressed keys.
using System.Numerics;
using System.Runtime.InteropServices;
using Timberline.Engine.Devices;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

/// <summary>Events of the window's mouse, keyboard and wheel, recorded as they arrive (main thread only).</summary>
internal static unsafe class WindowEventHook
{
    private const int Release = 0, Press = 1;

    private static delegate* unmanaged<IntPtr, int, int, int, void> _raylibMouse;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged<IntPtr, double, double, void> _raylibScroll;
    private static readonly List<(InputEventKind Kind, int Code, Vector2 WindowPoint, float Amount)> Heard = new();

    /// <summary>True once the callbacks are in place for the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the recording callbacks in front of Raylib's; false (and nothing changed) when that cannot be done.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return false;
        try
        {
            var symbols = LocalSymbols.Find(new[] { "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetScrollCallback" });
            if (symbols == null || !NativeLibrary.TryLoad(symbols.Value.Path, out var library)
                || !NativeLibrary.TryGetExport(library, "PollInputEvents", out var poll))
                return false;
            var table = symbols.Value.Values;
            long bias = (long)poll - (long)table["PollInputEvents"];
            IntPtr At(string name) => (IntPtr)((long)table[name] + bias);

            // The window itself: its context may have been made current through GLX on another thread, which the
            // window layer's own idea of the current context does not follow.
            var window = (IntPtr)GetWindowHandle();
            if (window == IntPtr.Zero) window = ((delegate* unmanaged<IntPtr>)At("glfwGetCurrentContext"))();
            if (window == IntPtr.Zero) return false;
            _raylibMouse = (delegate* unmanaged<IntPtr, int, int, int, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouse);
            _raylibKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
            _raylibScroll = (delegate* unmanaged<IntPtr, double, double, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetScrollCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnScroll);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException
            or EntryPointNotFoundException or KeyNotFoundException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Forgets the window (its callbacks go with it when it closes).</summary>
    public static void Uninstall()
    {
        Installed = false;
        Heard.Clear();
    }

    /// <summary>
    /// Hands the events heard since the last call to <paramref name="snapshot"/>, with pointer positions turned from
    /// window points into frame pixels from the bottom left by <paramref name="toFrame"/>.
    /// </summary>
    public static void Drain(InputSnapshot snapshot, Func<Vector2, Vector2> toFrame, Func<int, Key> key)
    {
        foreach (var (kind, code, point, amount) in Heard)
        {
            switch (kind)
            {
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    var k = key(code);
                    if (k != Key.None) snapshot.Events.Add(new InputEvent(kind, k, default, 0f));
                    break;
                case InputEventKind.Wheel:
                    snapshot.Events.Add(InputEvent.Wheel(amount));
                    break;
                default:
                    snapshot.Events.Add(new InputEvent(kind, Key.None, toFrame(point), 0f));
                    break;
            }
        }

        Heard.Clear();
    }

    [UnmanagedCallersOnly]
    private static void OnMouse(IntPtr window, int button, int action, int mods)
    {
        _raylibMouse(window, button, action, mods);
        if (action is not (Press or Release) || button is not (0 or 1) || Heard.Count >= InputState.MaxQueuedEvents) return;
        var kind = button == 0
            ? action == Press ? InputEventKind.MouseDown : InputEventKind.MouseUp
            : action == Press ? InputEventKind.RightDown : InputEventKind.RightUp;
        Heard.Add((kind, button, GetMousePosition(), 0f));
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        _raylibKey(window, key, scancode, action, mods);
        if (action is not (Press or Release) || Heard.Count >= InputState.MaxQueuedEvents) return; // a held key's repeats change nothing
        Heard.Add((action == Press ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, default, 0f));
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        _raylibScroll(window, x, y);
        if (Heard.Count >= InputState.MaxQueuedEvents) return;
        float steps = (float)(Math.Abs(x) > Math.Abs(y) ? x : y);
        if (steps != 0f) Heard.Add((InputEventKind.Wheel, 0, default, steps));
    }

    /// <summary>Reads function addresses out of the symbol table of the loaded Raylib library file (ELF, 64-bit).</summary>
    private static class LocalSymbols
    {
        public static (string Path, Dictionary<string, ulong> Values)? Find(string[] names)
        {
            string? path = LoadedRaylib();
            if (path == null) return null;
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            if (data.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || data[4] != 2 || data[5] != 1) return null; // 64-bit, little-endian
            long shoff = BitConverter.ToInt64(data, 0x28);
            int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            for (int i = 0; i < shnum; i++)
            {
                long sh = shoff + (long)i * shentsize;
                if (sh + 64 > data.Length || BitConverter.ToUInt32(data, (int)sh + 4) != 2) continue; // SHT_SYMTAB
                long symOffset = BitConverter.ToInt64(data, (int)sh + 0x18), symSize = BitConverter.ToInt64(data, (int)sh + 0x20);
                int link = (int)BitConverter.ToUInt32(data, (int)sh + 0x28);
                long strSection = shoff + (long)link * shentsize;
                long strOffset = BitConverter.ToInt64(data, (int)strSection + 0x18), strSize = BitConverter.ToInt64(data, (int)strSection + 0x20);
                for (long s = symOffset; s + 24 <= symOffset + symSize && s + 24 <= data.Length; s += 24)
                {
                    byte type = (byte)(data[s + 4] & 0xF);
                    ulong value = BitConverter.ToUInt64(data, (int)s + 8);
                    if (type != 2 || value == 0) continue; // STT_FUNC, defined
                    long nameAt = strOffset + BitConverter.ToUInt32(data, (int)s);
                    if (nameAt >= strOffset + strSize || nameAt >= data.Length) continue;
                    int end = span[(int)nameAt..].IndexOf((byte)0);
                    if (end <= 0) continue;
                    var name = System.Text.Encoding.ASCII.GetString(data, (int)nameAt, end);
                    if (wanted.Contains(name)) found[name] = value;
                }
            }

            return found.Count == names.Length ? (path, found) : null;
        }

        /// <summary>The file of the Raylib library this process has loaded, from the process's memory map.</summary>
        private static string? LoadedRaylib()
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0) continue;
                var file = line[slash..];
                if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
            }

            return null;
        }
    }
}
