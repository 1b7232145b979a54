using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform;

/// <summary>The scene list of a build, opened by number, and the screen it is played on.</summary>
public sealed class GameBuild
{
    public GameBuild(string name, IReadOnlyList<SceneSource> scenes, int screenWidth = 1280, int screenHeight = 720, bool isChain = false)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (scenes.Count == 0)
        {
            throw new ArgumentException($"Build '{name}' lists no scene.", nameof(scenes));
        }
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            throw new ArgumentException($"Build '{name}' has a screen of {screenWidth} by {screenHeight}; both must be above 0.");
        }
        Name = name;
        Scenes = scenes;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        IsChain = isChain;
    }

    public string Name { get; }

    public IReadOnlyList<SceneSource> Scenes { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>
    /// True when the build is played as a chain of scenes, each opening the next, until one opens a scene already
    /// played; false when it is a round of areas chosen from a selection.
    /// </summary>
    public bool IsChain { get; }

    /// <summary>
    /// True for a build made of one scene to play or test it alone, which no phone holds: the scene numbers its buttons
    /// ask for lie in the builds that list it, not in this one.
    /// </summary>
    public bool IsSceneAlone { get; private init; }

    /// <summary>A build of one scene, for playing or testing it alone.</summary>
    public static GameBuild OneScene(SceneSource scene, int screenWidth = 1280, int screenHeight = 720) =>
        new(scene.Name, [scene], screenWidth, screenHeight) { IsSceneAlone = true };
}
