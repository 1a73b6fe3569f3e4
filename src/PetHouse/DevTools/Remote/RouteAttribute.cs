using System.Reflection;
using System.Text.RegularExpressions;
using Engine.Logging;

namespace PetHouse.DevTools.Remote;

/// <summary>
/// One route of the console, declared on a public static handler taking a <see cref="RequestContext"/>:
/// a path expression (case-insensitive), a method expression that must occur in the request's method,
/// and whether the handler needs the game's main thread. Routes that change anything take POST only,
/// so a link or an image tag on another page cannot trigger them.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class RouteAttribute : Attribute
{
    public const string ReadMethods = "(GET|HEAD)";

    private const RegexOptions PathOptions = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    private static List<RouteAttribute>? registered;
    private static readonly object Gate = new();

    public RouteAttribute(string route, string methods = ReadMethods, bool runOnMainThread = false)
    {
        m_route = new Regex(route, PathOptions);
        m_methods = new Regex(methods, RegexOptions.CultureInvariant);
        m_runOnMainThread = runOnMainThread;
    }

    public Regex m_route { get; }

    public Regex m_methods { get; }

    public bool m_runOnMainThread { get; }

    public Action<RequestContext>? m_callback { get; private set; }

    /// <summary>
    /// The routes in the order they are tried, built on first use: the declared handlers of the game's
    /// own types, then the two file routes. The list stays for the life of the process.
    /// </summary>
    public static IReadOnlyList<RouteAttribute> registeredRoutes
    {
        get
        {
            lock (Gate)
            {
                return registered ??= Build(typeof(RouteAttribute).Assembly.GetExportedTypes());
            }
        }
    }

    internal static List<RouteAttribute> Build(IEnumerable<Type> types)
    {
        var routes = new List<RouteAttribute>();
        foreach (Type type in types)
        {
            foreach (MethodInfo method in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
            {
                RouteAttribute[] declared = method.GetCustomAttributes<RouteAttribute>().ToArray();
                if (declared.Length == 0)
                {
                    continue;
                }

                if (Bind(method) is not { } callback)
                {
                    Log.Error($"Method {type.Name}.{method.Name} takes the wrong arguments for a console route.");
                    continue;
                }

                foreach (RouteAttribute route in declared)
                {
                    route.m_callback = callback;
                    routes.Add(route);
                }
            }
        }

        // A web address as the file root means the engine's web request must fetch, on the main thread.
        bool remoteRoot = ConsoleServer.fileRoot.Contains("://", StringComparison.Ordinal);
        string extensions = "(" + string.Join("|", ConsoleServer.fileTypes.Keys) + ")";
        routes.Add(new RouteAttribute("^/download/", ReadMethods, remoteRoot) { m_callback = r => ConsoleFiles.FileHandler(r, true) });
        routes.Add(new RouteAttribute("^/(.*\\." + extensions + ")$", ReadMethods, remoteRoot) { m_callback = r => ConsoleFiles.FileHandler(r, false) });
        return routes;
    }

    private static Action<RequestContext>? Bind(MethodInfo method)
    {
        ParameterInfo[] parameters = method.GetParameters();
        return method.ReturnType == typeof(void) && parameters.Length == 1 && parameters[0].ParameterType == typeof(RequestContext)
            ? method.CreateDelegate<Action<RequestContext>>()
            : null;
    }
}
