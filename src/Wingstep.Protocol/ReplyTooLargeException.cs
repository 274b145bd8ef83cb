namespace Wingstep.Protocol;

/// <summary>A reply body, as sent or once inflated, longer than the reader's limit.</summary>
public sealed class ReplyTooLargeException : IOException
{
    public ReplyTooLargeException()
    {
    }

    public ReplyTooLargeException(string message)
        : base(message)
    {
    }

    public ReplyTooLargeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public static ReplyTooLargeException Over(long limit) => new($"The reply is longer than the limit of {limit} bytes.");
}
