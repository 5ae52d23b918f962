using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Mutes what opening the sound device prints on its own (the ALSA library's error lines, raylib's
/// warning) until disposed; the caller reports the outcome itself.
/// </summary>
internal sealed unsafe class QuietDeviceProbe : IDisposable
{
    private delegate* unmanaged<nint, int> _setHandler;

    private QuietDeviceProbe() { }

    public static QuietDeviceProbe Begin()
    {
        var probe = new QuietDeviceProbe();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var lib) &&
            NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            probe._setHandler = (delegate* unmanaged<nint, int>)set;
            probe._setHandler((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
        }
        return probe;
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    public void Dispose()
    {
        if (_setHandler != null) _setHandler(0); // back to the library's own handler
        _setHandler = null;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
