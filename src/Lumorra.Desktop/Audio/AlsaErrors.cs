using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumorra.Desktop.Audio;

/// <summary>
/// ALSA prints every failed lookup of a machine without a sound card to standard error itself (some forty
/// "cannot find card" lines) before the audio device reports that it could not start. Its printer is replaced
/// with one that prints nothing; the game says in one log line that it runs silent.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    static bool _silenced;

    /// <summary>Silences ALSA's own printer, where ALSA is present; anything else stays as it is.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Ignore);
            _silenced = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: the audio device falls back or reports for itself.
        }
    }

    // ALSA calls this with a printf format and its arguments; they arrive in registers and on the stack and are ignored.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
