using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>A scene's next button, which every pattern shows once its road is over: the one idea all the moves and goals ask of it.</summary>
public static class NextButton
{
    /// <summary>The scene's next button when it shows and can be pressed, else null.</summary>
    public static SceneObject? Pressable(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.TryFind("next", out SceneObject? next) && Sight.IsPressableButton(host, next) ? next : null;
    }

    /// <summary>True once the scene's next button shows and can be pressed: its road is over.</summary>
    public static bool Shown(GameHost host) => Pressable(host) is not null;
}
