using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform;

/// <summary>What a run of the game is given besides its build.</summary>
public sealed class GameHostOptions
{
    /// <summary>Game seconds per frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Fixes the random source; the same number plays the same game.</summary>
    public int RandomStart { get; init; }

    /// <summary>The player's stored values; an empty in-memory store when not given.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>Throw <see cref="GameErrorException"/> after any frame in which a callback threw (tests set it).</summary>
    public bool FailOnError { get; init; }

    /// <summary>The scene opened first.</summary>
    public int FirstScene { get; init; }

    public PictureLibrary? Pictures { get; init; }

    public SpriteCollectionLibrary? Collections { get; init; }

    public GameSettings? Settings { get; init; }
}
