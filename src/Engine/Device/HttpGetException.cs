using System.Net;

namespace Engine.Device;

public enum HttpGetFailure
{
    /// <summary>Not an absolute http or https address.</summary>
    InvalidUrl,

    /// <summary>The runtime runs offline.</summary>
    Offline,

    /// <summary>No connection, refused, reset, name not found, TLS failure.</summary>
    Network,

    /// <summary>The server answered with a status outside 200-299.</summary>
    Status,

    /// <summary>No complete answer within the timeout.</summary>
    Timeout,

    /// <summary>The body is larger than the size cap.</summary>
    TooLarge,

    /// <summary>The body is not text in its charset (strict UTF-8 when it names none or one that is not supported).</summary>
    NotText,
}

/// <summary>Why an HTTP GET gave no text. Cancelling through the caller's token gives an <see cref="OperationCanceledException"/> instead.</summary>
public sealed class HttpGetException(string url, HttpGetFailure failure, string message, HttpStatusCode? statusCode = null, Exception? inner = null)
    : Exception($"HTTP GET {url} failed: {message}", inner)
{
    public string Url { get; } = url;

    public HttpGetFailure Failure { get; } = failure;

    /// <summary>Set when <see cref="Failure"/> is <see cref="HttpGetFailure.Status"/>.</summary>
    public HttpStatusCode? StatusCode { get; } = statusCode;
}
