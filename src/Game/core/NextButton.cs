using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.core;

/// <summary>A scene's next button: hidden at its start, shown (pressable and seen) once the scene is done.</summary>
internal static class NextButton
{
    /// <summary>What a next button is made of, which the rows of the objects shown as one ask for.</summary>
    public static readonly Type[] Parts = [typeof(TkButton), typeof(MeshRenderer)];

    public static void Show(SceneObject next)
    {
        next.Get<TkButton>().Enabled = true;
        next.Get<MeshRenderer>().Enabled = true;
    }

    public static void Hide(SceneObject next)
    {
        next.Get<TkButton>().Enabled = false;
        next.Get<MeshRenderer>().Enabled = false;
    }
}
