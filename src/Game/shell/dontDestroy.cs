using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Game.shell;

/// <summary>Keeps its object across every later scene change.</summary>
public sealed class dontDestroy : Behaviour, IShellBehaviour
{
    protected override void Start() => Host.Keep(Object);
}
