using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace CityMissions.Engine.Runtime;

/// <summary>
/// Asks the processor to start loading an object a pass will reach a few steps on, so a walk over
/// thousands of records scattered in memory waits on several at once instead of one after another.
/// Only a hint: it changes no value, and where the processor has no such instruction it does nothing.
/// </summary>
public static class MemoryAhead
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (o == null) return;
        if (Sse.IsSupported) Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref o));
    }
}
