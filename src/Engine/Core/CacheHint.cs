using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Knockabout.Engine.Core;

/// <summary>
/// Tells the processor which object a pass will read a few steps later, so that object's memory is
/// on its way while the pass still works on the ones before. A pass over a thousand objects
/// scattered on the heap otherwise waits for each one's memory in turn: an object's first read
/// leads to the next object it reads, and the processor cannot look far enough ahead to start the
/// following object's reads itself.
/// <para>A hint changes nothing the program can see: it reads nothing, writes nothing and cannot
/// fault (a hint for an object the collector has since moved only fetches memory for nothing), so
/// results and their order stay exactly as without it. Without the processor's prefetch
/// instruction it does nothing.</para>
/// </summary>
public static class CacheHint
{
    /// <summary>
    /// Bytes from an object's start that <see cref="Prefetch"/> asks for: the header and the
    /// fields of a behaviour with some thirty fields (a human's limb reads fields across its first
    /// 270 bytes in each frame step). Smaller objects only bring in a little of their neighbours.
    /// </summary>
    public const int ObjectBytes = 288;

    private const int LineBytes = 64;

    /// <summary>Asks for the memory of <paramref name="o"/> (its first <see cref="ObjectBytes"/> bytes) to be fetched into the caches; none does nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }

        // The reference is the object's address; reading it as a number pins nothing and needs
        // nothing to stay where it is, as the fetch is only a hint.
        nint start = Unsafe.As<object, nint>(ref o);
        nint end = start + ObjectBytes;
        for (nint line = start & ~(nint)(LineBytes - 1); line < end; line += LineBytes)
        {
            Sse.Prefetch0((void*)line);
        }
    }
}
