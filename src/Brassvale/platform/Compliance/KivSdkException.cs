namespace Brassvale.Platform.Compliance;

/// <summary>A failed SDK query, with the SDK's error code.</summary>
public sealed class KivSdkException : Exception
{
    public KivSdkException(int code, string message)
        : base(message)
    {
        Code = code;
    }

    public int Code { get; }
}
