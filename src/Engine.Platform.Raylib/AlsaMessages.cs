using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Platform.Raylib;

/// <summary>
/// On a machine without a sound card the sound library's ALSA back end prints dozens of "ALSA lib …" lines straight
/// to stderr while raylib's audio start probes for a device. They say one thing, so while the device opens they are
/// counted here instead and the caller logs one line. ALSA keeps one error handler per process, hence the static
/// counters; one thread at a time opens the sound device.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int s_count;
    private static string? s_first;

    /// <summary>Starts counting; the result stops it. Without libasound there is nothing to silence.</summary>
    internal static Capture Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return new Capture(null);
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return new Capture(null);
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        s_count = 0;
        s_first = null;
        setHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Count);
        return new Capture(setHandler);
    }

    /// <summary>
    /// ALSA's handler is variadic; on the supported ABIs a callee that names only the fixed arguments reads them
    /// from the same places, and the message's own arguments are left alone (the function and place are enough).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Count(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        if (s_count++ == 0)
            s_first = $"{Marshal.PtrToStringUTF8((nint)function)} ({Path.GetFileName(Marshal.PtrToStringUTF8((nint)file))}:{line})";
    }

    internal readonly struct Capture : IDisposable
    {
        private readonly delegate* unmanaged[Cdecl]<nint, int> _setHandler;
        internal Capture(delegate* unmanaged[Cdecl]<nint, int> setHandler) => _setHandler = setHandler;

        /// <summary>How many messages ALSA gave while silenced, and where the first came from.</summary>
        internal (int Count, string? First) Heard => (s_count, s_first);

        /// <summary>Gives ALSA its own handler back (null restores the default).</summary>
        public void Dispose()
        {
            if (_setHandler != null) _setHandler(0);
        }
    }
}
