using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Servers;

/// <summary>What a stand-in gets to map its endpoints: every answer passes the journal and the faults first.</summary>
public sealed class StandInRouter
{
    private readonly IEndpointRouteBuilder routes;
    private readonly StandInServers servers;
    private readonly string name;

    internal StandInRouter(IEndpointRouteBuilder routes, StandInServers servers, string name)
    {
        this.routes = routes;
        this.servers = servers;
        this.name = name;
    }

    public StandInServers Servers => servers;

    /// <summary>Maps <paramref name="pattern"/> (relative to the stand-in's base path) for the given methods.</summary>
    public void Map(string pattern, string[] methods, Func<HttpContext, ReceivedRequest, Task> answer)
    {
        string full = "/" + name + "/" + pattern.TrimStart('/');
        routes.MapMethods(full, methods, (RequestDelegate)(context => servers.HandleAsync(context, name, answer)));
    }

    public void MapGet(string pattern, Func<HttpContext, ReceivedRequest, Task> answer) => Map(pattern, new[] { HttpMethods.Get }, answer);

    public void MapPost(string pattern, Func<HttpContext, ReceivedRequest, Task> answer) => Map(pattern, new[] { HttpMethods.Post }, answer);
}
