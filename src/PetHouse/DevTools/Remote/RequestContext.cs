using System.Net;
using System.Text.RegularExpressions;

namespace PetHouse.DevTools.Remote;

/// <summary>One request in flight: the route's match and whether its handler passed it on.</summary>
public sealed class RequestContext
{
    public RequestContext(HttpListenerContext context, string path)
    {
        this.context = context;
        this.path = path;
    }

    public HttpListenerContext context { get; }

    public Match? match { get; set; }

    public bool pass { get; set; }

    public string path { get; }

    public HttpListenerRequest Request => context.Request;

    public HttpListenerResponse Response => context.Response;
}
