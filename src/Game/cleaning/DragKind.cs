namespace CleanAndCook.Game.cleaning;

/// <summary>The drag behaviour a scene adds to its step objects.</summary>
public enum DragKind
{
    Drag,
    dragobject,
}
