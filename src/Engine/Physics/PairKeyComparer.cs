namespace Engine.Physics;

/// <summary>
/// Hashes a pair key (two collider ids, the smaller one high). A long's own hash folds its halves
/// together with xor, which for ids from one short run lands most pairs on a few hundred values,
/// so a crowded room's sets of pairs walk long chains; the key is mixed instead.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<long>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) ^ (int)h;
    }
}
