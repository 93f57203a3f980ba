namespace DuskHouse.Engine;

/// <summary>No per-user folder can hold the preferences and the log; the message says what to set.</summary>
public sealed class UserFolderException : Exception
{
    public UserFolderException(string message) : base(message)
    {
    }
}
