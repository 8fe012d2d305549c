using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Asks the CPU to start loading an object's first cache lines. The render walk does this a few slots ahead, so the
/// scattered transforms and trail buffers it visits arrive while earlier slots are being drawn instead of one miss
/// at a time. A hint only: a prefetch never faults, so an address made stale by a collection is harmless.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o, int lines)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + i * 64);
    }
}
