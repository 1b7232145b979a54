namespace CleanAndCook.Platform.Objects;

/// <summary>A lookup by name, type or number found nothing where the caller relied on finding something.</summary>
public sealed class MissingObjectException : Exception
{
    public MissingObjectException(string message) : base(message) { }

    public MissingObjectException() { }

    public MissingObjectException(string message, Exception inner) : base(message, inner) { }
}
