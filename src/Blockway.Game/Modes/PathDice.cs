namespace Blockway.Game;

/// <summary>
/// The generated paths' random numbers: SplitMix64, written out so that a seed gives the same
/// path on every machine and every .NET version (the daily path must be the same for everyone).
/// </summary>
public struct PathDice
{
    private ulong _state;

    public PathDice(ulong seed)
    {
        _state = seed;
    }

    /// <summary>A uniform integer in [0, <paramref name="count"/>); 0 when the range is empty.</summary>
    public int Next(int count)
    {
        if (count <= 1)
        {
            return 0;
        }

        return (int)(NextBits() % (ulong)count);
    }

    /// <summary>True with the chance <paramref name="percent"/> in 100.</summary>
    public bool Chance(int percent) => Next(100) < percent;

    private ulong NextBits()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A stable 64-bit hash of a text (FNV-1a over its UTF-16 code units), never the runtime's randomised string hash.</summary>
    public static ulong Hash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h = (h ^ (c & 0xFFu)) * 1099511628211UL;
            h = (h ^ (uint)(c >> 8)) * 1099511628211UL;
        }

        return h;
    }
}
