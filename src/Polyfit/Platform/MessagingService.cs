namespace Polyfit.Platform;

/// <summary>A push message; only its sender is read.</summary>
public sealed class MessagingMessage(string from)
{
    public string From { get; } = from;
}

public sealed class MessageReceivedEventArgs(MessagingMessage message) : EventArgs
{
    public MessagingMessage Message { get; } = message;
}

/// <summary>The registration token of this device; it identifies the device to the sender and is never logged.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>How a simulated messaging service (the desktop's) answers the permission request.</summary>
public enum PermissionOutcome
{
    Granted,
    Refused,
    Canceled,
}

/// <summary>The messaging service's own error codes.</summary>
public enum MessagingErrorCode
{
    None = 0,
    Unknown = 1,
    PermissionDenied = 2,
    ServiceUnavailable = 3,
    InvalidSender = 4,
}

/// <summary>An error of the messaging service, carrying its code.</summary>
public sealed class MessagingException : Exception
{
    public MessagingException()
    {
    }

    public MessagingException(string message)
        : base(message)
    {
    }

    public MessagingException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public MessagingException(MessagingErrorCode errorCode, string message)
        : base(message) => ErrorCode = errorCode;

    public MessagingErrorCode ErrorCode { get; } = MessagingErrorCode.Unknown;
}

/// <summary>
/// The push-messaging service. Notifications are raised on the main thread.
/// </summary>
public interface IMessagingService
{
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>Ends completed, canceled, or faulted with one or more errors (the service's own carry a code).</summary>
    Task RequestPermissionAsync();
}
