namespace CleanAndCook.Game.core.drag;

/// <summary>The home bedroom's drag behaviour; shows the germ hints named by the shared germ stem.</summary>
public sealed class dragobject : DragBehaviour
{
    public dragobject() : base(germHints: true) { }
}
