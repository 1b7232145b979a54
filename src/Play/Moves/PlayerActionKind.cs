namespace CleanAndCook.Play.Moves;

/// <summary>The kinds of <see cref="PlayerAction"/>.</summary>
public enum PlayerActionKind
{
    Press,
    Drag,
    Wait,
    GiveUp,
}
