namespace CleanAndCook.Game.core.drag;

/// <summary>The drag behaviour of every draggable step object but the home bedroom's; shows germ points.</summary>
public sealed class Drag : DragBehaviour
{
    public Drag() : base(germHints: false) { }
}
