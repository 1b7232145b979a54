using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// A scene's next button, which every pattern shows once its road is over: the one idea all the moves and goals ask of
/// it. The patterns show theirs by its name, "next", and so does the player; where no object of that name sends the way
/// on (a recipe viewer's code never looks its button up), it is the button whose press does.
/// </summary>
public static class NextButton
{
    /// <summary>What a press of the way on sends: the patterns' next, and the recipe viewers'.</summary>
    private static readonly string[] WayOn = [nameof(MakingScene.nextBtn), nameof(RecipeViewer.next)];

    /// <summary>The scene's next button when it shows and can be pressed, else null.</summary>
    public static SceneObject? Pressable(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.TryFind("next", out SceneObject? named) && IsWayOn(named))
        {
            return Sight.IsPressableButton(host, named) ? named : null;
        }
        foreach (string operation in WayOn)
        {
            if (Sight.PressableSending(host, operation) is { } next)
            {
                return next;
            }
        }
        return null;
    }

    /// <summary>True once the scene's next button shows and can be pressed: its road is over.</summary>
    public static bool Shown(GameHost host) => Pressable(host) is not null;

    /// <summary>True for a button whose press is a scene's way on.</summary>
    public static bool IsWayOn(SceneObject obj) => Array.Exists(WayOn, op => Sight.Sends(obj, op));
}
