namespace CleanAndCook.Platform.Behaviours;

/// <summary>Whether a message with no receiving operation is worth a console line.</summary>
public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
