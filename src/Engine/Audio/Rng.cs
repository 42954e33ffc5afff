using System.Runtime.CompilerServices;

namespace SkyMech.Engine.Audio;

/// <summary>xorshift noise with its own state, so sound design never draws from the game's random sequence.</summary>
public struct Rng
{
    private uint state;

    public Rng(uint seed) => state = seed == 0 ? 0x6D2B79F5u : seed;

    /// <summary>-1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state >> 8) * (2f / 16777216f)) - 1f;
    }

    /// <summary>0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float Range(float min, float max) => min + ((max - min) * Unit());
}
