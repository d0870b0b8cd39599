using System.Security.Cryptography;

namespace Oskel.Utils;

/// <summary>A stored record does not match the check stored beside it: it was changed or damaged after it was written.</summary>
public sealed class SaveCheckException : CryptographicException
{
    public SaveCheckException()
        : base("The saved record does not match its check.")
    {
    }

    public SaveCheckException(string message)
        : base(message)
    {
    }

    public SaveCheckException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
