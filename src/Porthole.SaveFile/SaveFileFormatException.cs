namespace Porthole.SaveFile;

/// <summary>A save file whose bytes are not a file of this format: wrong magic, version, header or length.</summary>
public sealed class SaveFileFormatException : Exception
{
    /// <summary>Creates the exception.</summary>
    public SaveFileFormatException()
    {
    }

    /// <summary>Creates the exception with <paramref name="message"/>.</summary>
    public SaveFileFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with <paramref name="message"/> and its cause.</summary>
    public SaveFileFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
