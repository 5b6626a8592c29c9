namespace Knockabout.Engine.Physics;

/// <summary>
/// Equality and hashing of the collision filter's pair keys (the smaller collider id in the high
/// 32 bits, the larger in the low). A long's own hash is its two halves xor'ed, so the pairs of
/// colliders with close ids (a ragdoll's parts are made one after another) all fell into a few
/// dozen hash codes: a crowd of 100 humans put 10,500 pairs on chains of hundreds, and every
/// ignore and every new contact the library paired walked them. The key is mixed by the 64-bit
/// golden-ratio multiplier instead; fixed, so runs stay alike.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<long>
{
    public static readonly PairKeyComparer Instance = new();

    private PairKeyComparer()
    {
    }

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32);
}
