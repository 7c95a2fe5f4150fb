namespace Blockway.Engine;

/// <summary>Static access to the current engine's random source.</summary>
public static class Rand
{
    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Range(int minInclusive, int maxExclusive) => GameEngine.Current.Random.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => GameEngine.Current.Random.Range(min, max);

    public static float Value => GameEngine.Current.Random.Value;
}
