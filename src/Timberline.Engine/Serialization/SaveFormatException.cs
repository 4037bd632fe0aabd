namespace Timberline.Engine.Serialization;

/// <summary>
/// A binary record could not be read: the bytes are not a record stream, are cut short or damaged, hold another
/// class, or a member is missing or of another type. Every malformed input gives this one exception.
/// </summary>
public sealed class SaveFormatException : Exception
{
    /// <summary>Creates the exception with a message that says what is wrong.</summary>
    public SaveFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the failure that revealed the problem.</summary>
    public SaveFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Creates the exception with a generic message.</summary>
    public SaveFormatException()
        : base("The record is not in the expected format.")
    {
    }
}
