using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Net;

/// <summary>What a GET is fetched as.</summary>
public enum HttpGetKind
{
    /// <summary>The body as UTF-8 text.</summary>
    Text,
    /// <summary>The body decoded as a picture.</summary>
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

    /// <summary>The body was longer than the service's size limit, or the picture in it wider or taller than its limit.</summary>
    TooLarge,

    /// <summary>An image was asked for and the body is not one.</summary>
    NotAnImage,

    /// <summary>Cancelled: its owner went with its scene, or the game ended.</summary>
    Cancelled,
}

/// <summary>
/// One HTTP GET. A timed routine waits for it with <c>yield return get;</c>. It finishes on the main
/// thread only: when <see cref="IsDone"/> is asked after the transfer has ended (the routine's wait
/// check), or in the main-thread phase of the frame, whichever comes first; so its fields never
/// change under a running hook that has not asked.
/// </summary>
public sealed class HttpGet : IWaitCondition
{
    private readonly CancellationTokenSource cancel = new();
    private Action? landed;

    internal HttpGet(string url, HttpGetKind kind, Component? owner)
    {
        Url = url;
        Kind = kind;
        Owner = owner;
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>What the body is fetched as.</summary>
    public HttpGetKind Kind { get; }

    /// <summary>The component whose scene the request belongs to; it is cancelled when that component is destroyed with its scene.</summary>
    public Component? Owner { get; }

    /// <summary>True once the request has ended, in any way. Main thread only.</summary>
    public bool IsDone
    {
        get
        {
            if (Outcome == HttpOutcome.Pending)
            {
                TakeLanded();
            }

            return Outcome != HttpOutcome.Pending;
        }
    }

    /// <summary>How the request ended, or Pending until <see cref="IsDone"/> has taken the answer in. Main thread only.</summary>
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

    /// <summary>From the transfer's thread: how to finish this request once the main thread looks.</summary>
    internal void Land(Action finish) => Volatile.Write(ref landed, finish);

    /// <summary>On the main thread: finishes the request if its transfer has ended.</summary>
    internal void TakeLanded() => Interlocked.Exchange(ref landed, null)?.Invoke();

    internal void Finish(HttpOutcome outcome, int status, string text, TextureImage? texture, string? error)
    {
        if (Outcome != HttpOutcome.Pending)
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
        if (Outcome != HttpOutcome.Pending)
        {
            return;
        }

        cancel.Cancel();
        Finish(HttpOutcome.Cancelled, 0, "", null, why);
    }

    /// <inheritdoc/>
    public override string ToString() => $"GET {Url} ({Kind}): {Outcome}" + (Error is null ? "" : $", {Error}");
}
