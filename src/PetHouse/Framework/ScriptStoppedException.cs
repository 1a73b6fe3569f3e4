namespace PetHouse.Framework;

/// <summary>
/// A script ran past its machine's instruction budget or memory cap and was stopped; its machine
/// is closed. Raised to callers that must know the script did not finish (hot-fix commands).
/// </summary>
public sealed class ScriptStoppedException : Exception
{
    public ScriptStoppedException()
    {
    }

    public ScriptStoppedException(string message)
        : base(message)
    {
    }

    public ScriptStoppedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
