namespace Ludo.Host;

/// <summary>
/// The game's one source of randomness (xoshiro128**): the same seed gives the same match on every
/// machine and runtime.
/// </summary>
public sealed class GameRandom
{
    uint s0, s1, s2, s3;

    public GameRandom(ulong seed) { Reseed(seed); }

    public GameRandom() : this((ulong)Environment.TickCount64 ^ (ulong)DateTime.UtcNow.Ticks) { }

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>The generator's whole state, so a saved match goes on with the very numbers it would have drawn.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set
        {
            if ((value.Item1 | value.Item2 | value.Item3 | value.Item4) == 0) return; // not a state the generator can be in
            (s0, s1, s2, s3) = value;
        }
    }

    /// <summary>Takes a seed and state saved earlier.</summary>
    public void Restore(ulong seed, (uint, uint, uint, uint) state)
    {
        Reseed(seed);
        State = state;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-shift with rejection: no modulo bias.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)minInclusive + (long)(m >> 32));
    }

    /// <summary>Uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        float u = (NextUInt() >> 8) / 16777215f; // 24 bits, both ends reachable
        return min + (max - min) * u;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
