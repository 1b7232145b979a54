using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Game.shell;

/// <summary>The start-up scene's behaviour: opens the area selection at once.</summary>
public sealed class splash : Behaviour, IShellBehaviour
{
    protected override void Start() => LoadScene(1);
}
