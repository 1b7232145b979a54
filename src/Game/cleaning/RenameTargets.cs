namespace CleanAndCook.Game.cleaning;

/// <summary>How the start renames the drop targets under "POURINGColliders".</summary>
public enum RenameTargets
{
    none,
    full,
    bowlOnly,
}
