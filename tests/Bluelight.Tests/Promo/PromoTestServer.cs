using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bluelight.Tests.Promo;

/// <summary>What the test server does with one request.</summary>
public abstract record Reply
{
    /// <summary>A response with this status and body.</summary>
    public static Reply Ok(byte[] body, int status = 200) => new Answer(status, body);

    public static Reply Ok(string body, int status = 200) => new Answer(status, Encoding.UTF8.GetBytes(body));

    /// <summary>A response that does not say its length: the body runs until the connection closes.</summary>
    public static Reply Unsized(byte[] body) => new Answer(200, body, SayLength: false);

    /// <summary>Holds the connection open and never answers.</summary>
    public static readonly Reply Hang = new Silent();

    /// <summary>A body longer than the rig's size limit: a failure the HTTP client does not retry.</summary>
    public static readonly Reply TooBig = new Answer(200, new byte[128 * 1024]);

    /// <summary>Closes the connection without a word (the HTTP client tries such a request a second time).</summary>
    public static readonly Reply Drop = new Closed();

    internal sealed record Answer(int Status, byte[] Body, bool SayLength = true) : Reply;

    internal sealed record Silent : Reply;

    internal sealed record Closed : Reply;
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and an ephemeral port, answering each path with the replies
/// queued for it (the last one repeats), one request per connection. It records the order of the
/// requests and how many it was holding at once. Unknown paths get 404.
/// </summary>
public sealed class PromoTestServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Queue<Reply>> routes = [];
    private readonly List<string> requests = [];
    private readonly Lock gate = new();
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> open = [];
    private int holding;

    public PromoTestServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>The paths asked for, in the order the requests arrived.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (gate)
            {
                return [.. requests];
            }
        }
    }

    /// <summary>The most requests the server held unanswered at one time.</summary>
    public int PeakHeld { get; private set; }

    private readonly Dictionary<string, int> served = new(StringComparer.Ordinal);

    /// <summary>Replies handed out so far, by kind: "answered", "hung", "dropped" and "unknown path".</summary>
    public IReadOnlyDictionary<string, int> Served
    {
        get
        {
            lock (gate)
            {
                return new Dictionary<string, int>(served, StringComparer.Ordinal);
            }
        }
    }

    public string Url(string path) => BaseUrl + path;

    /// <summary>Answers <paramref name="path"/> with these replies in turn; the last one repeats.</summary>
    public PromoTestServer On(string path, params Reply[] replies)
    {
        lock (gate)
        {
            routes[path] = new Queue<Reply>(replies);
        }

        return this;
    }

    /// <summary>A port on which nothing listens: connections to it are refused.</summary>
    public static int ClosedPort() => PromoServer.PromoServer.FreePort();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (gate)
        {
            foreach (TcpClient c in open)
            {
                c.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (gate)
            {
                open.Add(client);
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            string? path = await ReadRequestPath(stream);
            if (path is null)
            {
                client.Dispose();
                return;
            }

            Reply reply;
            lock (gate)
            {
                requests.Add(path);
                holding++;
                PeakHeld = Math.Max(PeakHeld, holding);
                bool known = routes.TryGetValue(path, out Queue<Reply>? q);
                reply = known ? (q!.Count > 1 ? q.Dequeue() : q.Peek()) : Reply.Ok("not here", 404);
                string kind = !known ? "unknown path" : reply switch { Reply.Silent => "hung", Reply.Closed => "dropped", _ => "answered" };
                served[kind] = served.GetValueOrDefault(kind) + 1;
            }

            if (reply is Reply.Silent)
            {
                // Held until the server is disposed; the client gives up first.
                return;
            }

            // Counted as answered before the first byte goes out, so the client can never be done with a request the server still counts.
            lock (gate)
            {
                holding--;
            }

            if (reply is Reply.Answer a)
            {
                string length = a.SayLength ? $"Content-Length: {a.Body.Length}\r\n" : "";
                string head = $"HTTP/1.1 {a.Status} Test\r\n{length}Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(a.Body);
                await stream.FlushAsync();
            }

            client.Client.Shutdown(SocketShutdown.Both);
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled));
            if (n == 0)
            {
                return null;
            }

            filled += n;
            string text = Encoding.ASCII.GetString(buffer, 0, filled);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                string[] first = text[..text.IndexOf('\r', StringComparison.Ordinal)].Split(' ');
                return first.Length >= 2 ? first[1] : null;
            }
        }

        return null;
    }
}
