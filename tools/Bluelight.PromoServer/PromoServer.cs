using System.Net;
using System.Net.Sockets;

namespace Bluelight.PromoServer;

/// <summary>
/// Serves the files of one folder over HTTP on 127.0.0.1, for trying the game's promotion feed:
/// pictures, link texts and the two status texts. GET and HEAD only; nothing outside the folder
/// is ever served.
/// </summary>
public sealed class PromoServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string root;
    private readonly TextWriter? log;
    private readonly Task loop;

    private PromoServer(string folder, int port, TextWriter? log)
    {
        root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        this.log = log;
        Port = port;
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        loop = Task.Run(Loop);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Starts serving <paramref name="folder"/> on <paramref name="port"/>, or on a free port when it is 0.</summary>
    public static PromoServer Start(string folder, int port = 0, TextWriter? log = null)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"no folder {folder}");
        }

        return new PromoServer(folder, port == 0 ? FreePort() : port, log);
    }

    /// <summary>The file a request path names, or null when it would leave the folder or names none.</summary>
    internal string? FileFor(string urlPath)
    {
        string relative = Uri.UnescapeDataString(urlPath).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    public void Dispose()
    {
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
    }

    private async Task Loop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        HttpListenerResponse response = context.Response;
        string path = request.Url?.AbsolutePath ?? "/";
        int status;
        long length = 0;
        try
        {
            if (request.HttpMethod is not ("GET" or "HEAD"))
            {
                status = 405;
            }
            else if (FileFor(path) is { } file)
            {
                byte[] body = await File.ReadAllBytesAsync(file);
                status = 200;
                length = body.Length;
                response.ContentType = ContentType(file);
                response.ContentLength64 = body.Length;
                if (request.HttpMethod == "GET")
                {
                    await response.OutputStream.WriteAsync(body);
                }
            }
            else
            {
                status = 404;
            }

            response.StatusCode = status;
            response.Close();
        }
        catch (Exception e) when (e is IOException or HttpListenerException or UnauthorizedAccessException)
        {
            status = 500;
            response.Abort();
        }

        log?.WriteLine($"{request.HttpMethod} {path} -> {status}" + (status == 200 ? $" ({length} bytes)" : ""));
    }

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".gif" => "image/gif",
        ".bmp" => "image/bmp",
        _ => "text/plain; charset=utf-8",
    };

    /// <summary>A port on 127.0.0.1 that nothing listens on right now.</summary>
    internal static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
