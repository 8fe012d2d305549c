using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object's first cache lines while the caller still works on an earlier
/// one. Loops that visit thousands of objects scattered over the heap (the scheduler, movers, colliders) wait on
/// memory for most of their time; touching the object a few iterations ahead hides most of that wait. A hint only:
/// a stale or null address is harmless, and where the instruction is missing it does nothing.
/// </summary>
public static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported) return;
        // The reference is the address of the object's header; its first fields share that line.
        nint address = Unsafe.As<object?, nint>(ref o);
        Sse.Prefetch0((void*)address);
    }

    /// <summary>The object's first two lines: for objects whose hot fields run past 48 bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object2(object? o)
    {
        if (!Sse.IsSupported) return;
        nint address = Unsafe.As<object?, nint>(ref o);
        Sse.Prefetch0((void*)address);
        Sse.Prefetch0((void*)(address + 64));
    }

    /// <summary>The object's first <paramref name="lines"/> cache lines (a transform's block, a trail's points).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o, int lines)
    {
        // A null is skipped: prefetching page zero can cost a page walk on some processors.
        if (o is null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object?, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + i * 64);
    }

    /// <summary>The line holding an array element or field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void At<T>(ref T location)
    {
        if (!Sse.IsSupported) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref location));
    }
}
