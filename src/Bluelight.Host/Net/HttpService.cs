using System.Buffers;
using System.Net;
using System.Text;
using Bluelight.Host.Core;
using Bluelight.Host.Device;
using Bluelight.Host.Logging;
using Bluelight.Host.Rendering;
using Serilog;

namespace Bluelight.Host.Net;

/// <summary>
/// HTTP GETs for the game, fetched as text or as an image. The transfer and the decoding run off the
/// main thread; each request finishes on the main thread (see <see cref="HttpGet"/>), so the routine
/// waiting on it resumes in a frame, like any other wait. Every request has a timeout and a size limit; a request
/// whose owner is destroyed with its scene is cancelled at the next scene load, and
/// <see cref="Dispose"/> (the game ending) cancels all that are left.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly MainThreadQueue mainThread;
    private readonly ILogger log;
    private readonly List<HttpGet> inFlight = [];
    private readonly CancellationTokenSource closing = new();
    private readonly SemaphoreSlim finished = new(0);
    private HttpClient? client;
    private TimeSpan timeout = TimeSpan.FromSeconds(10);
    private int maxResponseBytes = 2 * 1024 * 1024;
    private int maxImageSide = DefaultMaxImageSide;
    private bool disposed;

    /// <summary>Made by the engine; requests finish on <paramref name="mainThread"/>.</summary>
    public HttpService(MainThreadQueue mainThread, ILogger log)
    {
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Longest a request may take from sending to the last byte of its body (real time), more than 0. Default 10 s.</summary>
    public TimeSpan Timeout
    {
        get => timeout;
        set => timeout = value > TimeSpan.Zero && value <= TimeSpan.FromHours(1) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a timeout is more than 0 and at most an hour");
    }

    /// <summary>Longest body accepted, in bytes, at least 1; a longer one fails as <see cref="HttpOutcome.TooLarge"/>. Default 2 MiB.</summary>
    public int MaxResponseBytes
    {
        get => maxResponseBytes;
        set => maxResponseBytes = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a size limit is at least 1 byte");
    }

    /// <summary>Widest and tallest picture an image request takes by default: more than a promotion tile needs in the largest window.</summary>
    public const int DefaultMaxImageSide = 1024;

    /// <summary>
    /// Widest and tallest picture an image request takes, at least 1. The size is read from the
    /// picture's header before anything is decoded: a small file can claim thousands of pixels a
    /// side, and each of them costs four bytes once decoded. A larger one fails as <see cref="HttpOutcome.TooLarge"/>.
    /// </summary>
    public int MaxImageSide
    {
        get => maxImageSide;
        set => maxImageSide = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a picture is at least 1 pixel a side");
    }

    /// <summary>Requests started and not yet finished on the main thread.</summary>
    public int InFlight => inFlight.Count;

    /// <summary>The most requests that were in flight at once.</summary>
    public int PeakInFlight { get; private set; }

    /// <summary>Requests sent so far.</summary>
    public int Sent { get; private set; }

    /// <summary>Raised on the main thread as each request is sent (tests and the developer overlay watch it).</summary>
    public event Action<HttpGet>? RequestSent;

    /// <summary>Starts a GET of <paramref name="url"/> whose body is read as UTF-8 text.</summary>
    public HttpGet GetText(string url, Component? owner = null) => Start(url, HttpGetKind.Text, owner);

    /// <summary>Starts a GET of <paramref name="url"/> whose body is decoded as an image.</summary>
    public HttpGet GetImage(string url, Component? owner = null) => Start(url, HttpGetKind.Image, owner);

    /// <summary>Cancels the requests of <paramref name="owner"/> that are still in flight.</summary>
    public void CancelOwnedBy(Component owner)
    {
        for (int i = inFlight.Count - 1; i >= 0; i--)
        {
            if (inFlight[i].Owner == owner)
            {
                Cancel(inFlight[i], "its owner is gone");
            }
        }
    }

    /// <summary>Cancels every request in flight.</summary>
    public void CancelAll(string why = "cancelled")
    {
        for (int i = inFlight.Count - 1; i >= 0; i--)
        {
            Cancel(inFlight[i], why);
        }
    }

    /// <summary>
    /// Blocks until some request has finished its transfer (its result is then waiting on the main
    /// thread queue) or <paramref name="timeout"/> has passed. For headless runs and tests that wait
    /// on real network traffic between frames; game code never calls it.
    /// </summary>
    public bool WaitForTransfer(TimeSpan timeout) => finished.Wait(timeout);

    /// <summary>Cancels requests whose owner has been destroyed (called as each scene is loaded).</summary>
    public void CancelOrphans()
    {
        for (int i = inFlight.Count - 1; i >= 0; i--)
        {
            if (inFlight[i].Owner is { IsDestroyed: true })
            {
                Cancel(inFlight[i], "its scene was unloaded");
            }
        }
    }

    /// <summary>Cancels every request and closes the connections; later requests fail at once.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        CancelAll("the game is ending");
        closing.Cancel();
        client?.Dispose();
        client = null;
    }

    private HttpGet Start(string url, HttpGetKind kind, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(url);
        var get = new HttpGet(url, kind, owner);
        if (disposed)
        {
            get.Finish(HttpOutcome.Cancelled, 0, "", null, "the game is ending");
            return get;
        }

        // The same check as for the addresses the game opens.
        if (!UrlOpener.IsWebAddress(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            log.Warning("not fetching {Url:l}: only http and https addresses are fetched", LogText.Escape(url));
            get.Finish(HttpOutcome.NetworkError, 0, "", null, "not an http or https address");
            return get;
        }

        inFlight.Add(get);
        Sent++;
        PeakInFlight = Math.Max(PeakInFlight, inFlight.Count);
        RequestSent?.Invoke(get);

        HttpClient http = client ??= CreateClient();
        TimeSpan limit = timeout;
        int maxBytes = maxResponseBytes;
        int maxSide = maxImageSide;
        CancellationToken token = get.Token;
        CancellationToken closingToken = closing.Token;
        _ = Task.Run(async () =>
        {
            Result r;
            try
            {
                r = await Fetch(http, uri, kind, limit, maxBytes, maxSide, token, closingToken).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever the transfer throws, the request still ends, so no routine waits on it for ever.
                r = Result.Failed(HttpOutcome.NetworkError, 0, $"{e.GetType().Name}: {e.Message}");
            }

            get.Land(() => Complete(get, r));
            mainThread.Post(get.TakeLanded);
            finished.Release();
        }, CancellationToken.None);
        return get;
    }

    private void Complete(HttpGet get, Result r)
    {
        if (!inFlight.Remove(get))
        {
            return;
        }

        if (r.Outcome != HttpOutcome.Done)
        {
            log.Information("GET {Url:l} failed: {Outcome}, {Error:l}", LogText.Escape(get.Url), r.Outcome, LogText.Escape(r.Error));
        }

        get.Finish(r.Outcome, r.Status, r.Text, r.Texture, r.Error);
    }

    private void Cancel(HttpGet get, string why)
    {
        inFlight.Remove(get);
        get.CancelNow(why);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };

        // Timeouts are per request (a linked token), not the client's single one.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async Task<Result> Fetch(HttpClient http, Uri uri, HttpGetKind kind, TimeSpan timeout, int maxBytes, int maxSide, CancellationToken cancel, CancellationToken closing)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, closing, timer.Token);
        int status = 0;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                return Result.Failed(HttpOutcome.TooLarge, status, $"body of {declared} bytes is over the limit of {maxBytes}");
            }

            byte[]? body = await ReadLimited(response, maxBytes, linked.Token).ConfigureAwait(false);
            if (body is null)
            {
                return Result.Failed(HttpOutcome.TooLarge, status, $"body is over the limit of {maxBytes} bytes");
            }

            if (kind == HttpGetKind.Text)
            {
                return new Result(HttpOutcome.Done, status, Encoding.UTF8.GetString(body), null, null);
            }

            if (ImageDecoding.TryReadSize(body, out int width, out int height) && (width > maxSide || height > maxSide))
            {
                return Result.Failed(HttpOutcome.TooLarge, status, $"picture of {width}×{height} pixels is over the limit of {maxSide} a side; not decoded");
            }

            TextureImage? texture = ImageDecoding.TryDecode(body, out string? why, maxSide);
            return texture is null
                ? Result.Failed(HttpOutcome.NotAnImage, status, why)
                : new Result(HttpOutcome.Done, status, "", texture, null);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancel.IsCancellationRequested && !closing.IsCancellationRequested)
        {
            return Result.Failed(HttpOutcome.TimedOut, status, $"no complete answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return Result.Failed(HttpOutcome.Cancelled, status, "cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return Result.Failed(HttpOutcome.NetworkError, status, e.Message);
        }
    }

    /// <summary>The body, or null once it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadLimited(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(chunk.AsMemory(), token).ConfigureAwait(false);
                if (n == 0)
                {
                    return body.ToArray();
                }

                if (body.Length + n > maxBytes)
                {
                    return null;
                }

                body.Write(chunk, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private readonly record struct Result(HttpOutcome Outcome, int Status, string Text, TextureImage? Texture, string? Error)
    {
        public static Result Failed(HttpOutcome outcome, int status, string? error) => new(outcome, status, "", null, error);
    }
}
