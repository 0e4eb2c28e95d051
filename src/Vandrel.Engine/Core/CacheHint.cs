using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Vandrel.Engine;

/// <summary>
/// Asks the processor to start bringing an object into the cache before a loop reaches it. The walks
/// over a crowd's components and moved bodies visit thousands of objects spread over the heap, each one
/// a wait on memory; asking a few entries ahead lets those waits overlap. A hint only: it changes no
/// value, and an address that went stale (the collector moved the object since it was read) costs a
/// useless fetch at worst, since a prefetch never faults.
/// </summary>
internal static unsafe class CacheHint
{
    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="o"/> (its header first); nothing for null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch(object? o, int lines)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }
}
