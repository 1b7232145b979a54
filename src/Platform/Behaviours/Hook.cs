namespace CleanAndCook.Platform.Behaviours;

/// <summary>The operations the host calls on a behaviour itself.</summary>
internal enum Hook
{
    Awake,
    OnEnable,
    OnDisable,
    Start,
    Update,
    Press,
    Drag,
    Release,
}
