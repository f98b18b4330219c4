using Bluelight.Host.Core;

namespace Bluelight.Host.Net;

/// <summary>HTTP as a member of the engine.</summary>
public static class EngineNet
{
    extension(Engine engine)
    {
        /// <summary>HTTP GETs as text or images, finished on the main thread; dispose it when the game ends.</summary>
        public HttpService Http => engine.Service<HttpService>();
    }

    /// <summary>Plugs HTTP in; a scene load cancels the requests whose callers are gone.</summary>
    public static HttpService AddHttp(Engine engine)
    {
        var http = new HttpService(engine.MainThread, engine.Log);
        engine.AddService(http);
        engine.SceneLoading += _ => http.CancelOrphans();
        return http;
    }
}
