using System.Runtime.InteropServices;

namespace Lumorra.Engine.Platform.Linux;

/// <summary>
/// Rumble through Linux force feedback: the event device of the first joystick that reports FF_RUMBLE
/// (from /proc/bus/input/devices), one uploaded rumble effect, rewritten with each pulse's length and played.
/// Needs read-write access to /dev/input/event*, which desktop sessions usually grant for gamepads.
/// </summary>
public sealed partial class EvdevRumble : IRumbleMotor
{
    const string DeviceList = "/proc/bus/input/devices";
    const int FfRumble = 0x50;
    const ushort EvFf = 0x15;
    const int ORdWr = 2, OCloExec = 0x80000;
    // _IOW('E', 0x80, struct ff_effect) and _IOW('E', 0x81, int) with the 48-byte ff_effect of 64-bit Linux.
    const ulong EviocSff = 0x40304580, EviocRmff = 0x40044581;

    int _fd;
    short _effectId = -1;

    EvdevRumble(int fd, string name)
    {
        _fd = fd;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The first pad with rumble that can be opened, or null (another system, no pad, no access).</summary>
    public static IRumbleMotor? TryOpenFirstPad(DiagnosticLog log)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        string text;
        try { text = File.ReadAllText(DeviceList); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var pad in InputDeviceList.RumblePads(text, IntPtr.Size * 8))
        {
            // The handler name comes from the kernel's list; only the plain "eventN" form is used as a path.
            var path = "/dev/input/" + pad.EventHandler;
            int fd = Open(path, ORdWr | OCloExec);
            if (fd < 0)
            {
                log.Info($"Gamepad {pad.Name} has rumble but {path} cannot be opened for writing (errno {Marshal.GetLastPInvokeError()}).");
                continue;
            }
            return new EvdevRumble(fd, pad.Name);
        }
        return null;
    }

    public bool Rumble(int milliseconds, bool strong)
    {
        if (_fd < 0) return false;
        var effect = new FfEffect
        {
            Type = FfRumble,
            Id = _effectId,
            ReplayLength = (ushort)Math.Clamp(milliseconds, 1, ushort.MaxValue),
            StrongMagnitude = strong ? (ushort)0xC000 : (ushort)0x6000,
            WeakMagnitude = strong ? (ushort)0x8000 : (ushort)0xFFFF,
        };
        if (Ioctl(_fd, EviocSff, ref effect) < 0) return false;
        _effectId = effect.Id;
        var play = new InputEvent { Type = EvFf, Code = (ushort)_effectId, Value = 1 };
        return Write(_fd, ref play, (nuint)Marshal.SizeOf<InputEvent>()) == Marshal.SizeOf<InputEvent>();
    }

    public void Dispose()
    {
        if (_fd < 0) return;
        if (_effectId >= 0) IoctlInt(_fd, EviocRmff, _effectId);
        Close(_fd);
        _fd = -1;
    }

    [StructLayout(LayoutKind.Explicit, Size = 48)]
    struct FfEffect
    {
        [FieldOffset(0)] public ushort Type;
        [FieldOffset(2)] public short Id;
        [FieldOffset(4)] public ushort Direction;
        [FieldOffset(6)] public ushort TriggerButton;
        [FieldOffset(8)] public ushort TriggerInterval;
        [FieldOffset(10)] public ushort ReplayLength;
        [FieldOffset(12)] public ushort ReplayDelay;
        [FieldOffset(16)] public ushort StrongMagnitude;
        [FieldOffset(18)] public ushort WeakMagnitude;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct InputEvent
    {
        public long Seconds;
        public long Microseconds;
        public ushort Type;
        public ushort Code;
        public int Value;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int Ioctl(int fd, ulong request, ref FfEffect effect);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int IoctlInt(int fd, ulong request, int value);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, ref InputEvent ev, nuint count);
}

/// <summary>Reads the kernel's input device list: which joysticks report rumble, and their event handler.</summary>
public static class InputDeviceList
{
    public readonly record struct Pad(string Name, string EventHandler);

    /// <summary>Joysticks (a "js" handler) whose FF bitmask has FF_RUMBLE, with their "eventN" handler.</summary>
    public static IEnumerable<Pad> RumblePads(string deviceList, int bitsPerWord)
    {
        foreach (var block in deviceList.Replace("\r", "").Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            string name = "gamepad", handlers = "", ff = "";
            foreach (var line in block.Split('\n'))
            {
                if (line.StartsWith("N: Name=", StringComparison.Ordinal)) name = line[8..].Trim().Trim('"');
                else if (line.StartsWith("H: Handlers=", StringComparison.Ordinal)) handlers = line[12..];
                else if (line.StartsWith("B: FF=", StringComparison.Ordinal)) ff = line[6..];
            }
            var parts = handlers.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var ev = parts.FirstOrDefault(IsEventHandler);
            if (ev == null || !parts.Any(p => p.StartsWith("js", StringComparison.Ordinal))) continue;
            if (HasBit(ff, 0x50, bitsPerWord)) yield return new Pad(name, ev);
        }
    }

    static bool IsEventHandler(string h) => h.Length > 5 && h.StartsWith("event", StringComparison.Ordinal) && h[5..].All(char.IsAsciiDigit);

    /// <summary>A kernel bitmask: hex words, most significant first, <paramref name="bitsPerWord"/> bits each.</summary>
    public static bool HasBit(string mask, int bit, int bitsPerWord)
    {
        var words = mask.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int index = bit / bitsPerWord, inWord = bit % bitsPerWord;
        if (index >= words.Length) return false;
        var word = words[words.Length - 1 - index];
        return ulong.TryParse(word, System.Globalization.NumberStyles.HexNumber, null, out var v) && (v >> inWord & 1) == 1;
    }
}
