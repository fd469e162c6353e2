namespace Threefold.Engine;

/// <summary>Shortcuts to the running engine's random source.</summary>
public static class Rng
{
    public static int Range(int min, int maxExclusive) => Runtime.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
}
