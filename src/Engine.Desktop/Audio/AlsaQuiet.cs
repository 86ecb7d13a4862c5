using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Keeps the Linux sound library from printing its own complaints while the sound device is looked for:
/// on a machine without a sound card it writes dozens of lines to the console, and the game already
/// says in one line that it runs without sound. Elsewhere, or without the library, it does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool tried;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The library's handler takes a format and further arguments; reading none of them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    public static void Silence()
    {
        if (tried || !OperatingSystem.IsLinux()) return;
        tried = true;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library on this machine: nothing would print either.
        }
    }
}
