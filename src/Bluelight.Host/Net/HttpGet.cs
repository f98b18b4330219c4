using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Net;

/// <summary>What a GET is fetched as.</summary>
public enum HttpGetKind
{
    Text,
    Image,
}

/// <summary>How a GET ended. Only <see cref="Done"/> carries a body; an HTTP error status is still <see cref="Done"/>.</summary>
public enum HttpOutcome
{
    /// <summary>Still in flight.</summary>
    Pending,

    /// <summary>A response came and its body was read (and, for an image, decoded), whatever its status code.</summary>
    Done,

    /// <summary>No response: refused connection, unknown host, broken transfer, or an address that is not http or https.</summary>
    NetworkError,

    /// <summary>No complete response within the service's timeout.</summary>
    TimedOut,

    /// <summary>The body was longer than the service's size limit.</summary>
    TooLarge,

    /// <summary>An image was asked for and the body is not one.</summary>
    NotAnImage,

    /// <summary>Cancelled: its owner went with its scene, or the game ended.</summary>
    Cancelled,
}

/// <summary>
/// One HTTP GET. A timed routine waits for it with <c>yield return get;</c>; it finishes on the main
/// thread, between frames, so its fields never change under a running hook.
/// </summary>
public sealed class HttpGet : IWaitCondition
{
    private readonly CancellationTokenSource cancel = new();

    internal HttpGet(string url, HttpGetKind kind, Component? owner)
    {
        Url = url;
        Kind = kind;
        Owner = owner;
    }

    public string Url { get; }

    public HttpGetKind Kind { get; }

    /// <summary>The component whose scene the request belongs to; it is cancelled when that component is destroyed with its scene.</summary>
    public Component? Owner { get; }

    /// <summary>True once the request has ended, in any way.</summary>
    public bool IsDone => Outcome != HttpOutcome.Pending;

    public HttpOutcome Outcome { get; private set; }

    /// <summary>Ended with a response whose body was taken: <see cref="HttpOutcome.Done"/>.</summary>
    public bool Succeeded => Outcome == HttpOutcome.Done;

    /// <summary>The HTTP status of the response, or 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as UTF-8 text, exactly as it came (nothing trimmed); empty without a response.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The decoded picture of an image request that succeeded.</summary>
    public TextureImage? Texture { get; private set; }

    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }

    internal CancellationToken Token => cancel.Token;

    internal void Finish(HttpOutcome outcome, int status, string text, TextureImage? texture, string? error)
    {
        if (IsDone)
        {
            return;
        }

        Outcome = outcome;
        StatusCode = status;
        Text = text;
        Texture = texture;
        Error = error;
    }

    internal void CancelNow(string why)
    {
        if (IsDone)
        {
            return;
        }

        cancel.Cancel();
        Finish(HttpOutcome.Cancelled, 0, "", null, why);
    }

    public override string ToString() => $"GET {Url} ({Kind}): {Outcome}" + (Error is null ? "" : $", {Error}");
}
