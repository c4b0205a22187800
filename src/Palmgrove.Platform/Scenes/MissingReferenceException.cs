namespace Palmgrove.Platform.Scenes;

/// <summary>Thrown when code uses an object after it was destroyed.</summary>
public sealed class MissingReferenceException : Exception
{
    public MissingReferenceException()
    {
    }

    public MissingReferenceException(string message) : base(message)
    {
    }

    public MissingReferenceException(string message, Exception inner) : base(message, inner)
    {
    }
}
