using System.Runtime.InteropServices;

namespace Engine.Platform.Raylib;

/// <summary>
/// Asks the GL driver how much video memory it has, through the NVIDIA or AMD memory-info queries. Other drivers
/// (Mesa's, software GL) answer neither; then a conservative figure stands in, so that the game picks the smaller
/// sprite sheets rather than run out of memory.
/// </summary>
internal static unsafe class GraphicsMemory
{
    public const int ConservativeMB = 512;

    private const int GpuMemoryTotalAvailableNvx = 0x9048; // kilobytes
    private const int TextureFreeMemoryAti = 0x87FC;      // four ints, the first is free kilobytes

    [DllImport("libGL.so.1")] private static extern void glGetIntegerv(int name, int* data);
    [DllImport("libGL.so.1")] private static extern int glGetError();

    /// <summary>Megabytes, and whether the driver said so (false: the conservative stand-in).</summary>
    public static (int MB, bool Reported) Query()
    {
        try
        {
            int* values = stackalloc int[4];
            for (int i = 0; i < 16 && glGetError() != 0; i++) { } // clear errors left by others so that ours are ours
            foreach (var name in new[] { GpuMemoryTotalAvailableNvx, TextureFreeMemoryAti })
            {
                values[0] = 0;
                glGetIntegerv(name, values);
                if (glGetError() == 0 && values[0] > 0) return (values[0] / 1024, true);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        return (ConservativeMB, false);
    }
}
