namespace GravityLanes.Game.spaces;

/// <summary>A fixed mixing of the seed with small numbers (chapter, slot, attempt), the same in every process.</summary>
public static class SeedMix
{
    public static int Of(int seed, int a, int b = 0, int c = 0)
    {
        ulong z = (ulong)(uint)seed;
        foreach (var v in new[] { a, b, c })
        {
            z += 0x9E3779B97F4A7C15UL + (ulong)(uint)v;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
        }
        return (int)(z & 0x7FFFFFFF);
    }
}
