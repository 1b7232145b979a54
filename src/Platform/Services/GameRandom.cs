namespace CleanAndCook.Platform.Services;

/// <summary>The host's random source: one number given at start fixes every draw of the run.</summary>
public sealed class GameRandom
{
    private readonly Random _random;

    public GameRandom(int start) => _random = new Random(start);

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + ((float)_random.NextDouble() * (max - min));
}
