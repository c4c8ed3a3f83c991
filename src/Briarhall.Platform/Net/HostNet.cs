using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Net;

/// <summary>The network's service on a host: the engine keeps it by type and names no network type itself.</summary>
public static class HostNet
{
    extension(GameHost host)
    {
        /// <summary>HTTP requests and downloads, answered on the main thread.</summary>
        public HttpService Http => host.Service<HttpService>();
    }
}
