namespace Tilvo.Engine.Storage;

/// <summary>No absolute folder for saves and logs can be derived on this machine; the caller must name one.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message)
        : base(message)
    {
    }

    public DataFolderException()
        : base("No folder for the game's data was found.")
    {
    }

    public DataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
