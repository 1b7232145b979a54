namespace CleanAndCook.Platform;

/// <summary>Thrown by a host that fails on errors, after a frame in which a callback threw.</summary>
public sealed class GameErrorException : Exception
{
    public GameErrorException(string message) : base(message) { }

    public GameErrorException() { }

    public GameErrorException(string message, Exception inner) : base(message, inner) { }
}
