/*
 * Runs an HTTP listener on a background thread and links it to the game's main thread. StartServer
 * opens the listener, makes the token and starts Serve, which takes one request at a time and
 * gives it to HandleRequest; that checks the host and token, then tries the registered routes in
 * order. A route that needs the main thread goes through Invoke, which queues the work for Update
 * and waits. Listener, thread, token and queue are static, so there is one server per process, and
 * Stop must cancel the waits before it joins the thread.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Device;
using Engine.Logging;

namespace PetHouse.DevTools.Remote;

/// <summary>
/// The remote console's web server: routes a developer's browser requests to the console and to the
/// files of the persistent folder. It listens on this machine only unless <see cref="Address"/> says
/// otherwise, and every request must carry the token made when it starts.
/// </summary>
public sealed partial class ConsoleServer : Behaviour
{
    public const string ObjectName = "ConsoleServer";

    public const string TokenName = "token";

    public const string TokenHeader = "X-Console-Token";

    /// <summary>
    /// The longest time the request thread waits in Invoke for the main thread to run an action.
    /// </summary>
    private const int InvokeWaitMilliseconds = 10_000;

    /// <summary>
    /// Filled by other threads through InvokeAsync and emptied by Update on the main thread.
    /// </summary>
    private static readonly MainThreadQueue _actions = new();
    private static readonly Dictionary<string, Func<string, string>> customActions = new(StringComparer.Ordinal);
    private static ConsoleServer? mInstance;
    /// <summary>
    /// Set in Awake. Until then isMainThread is false on every thread.
    /// </summary>
    private static Thread? _mainThread;
    private static HttpListener? listener;
    private static Thread? mRunningThread;
    private static CancellationTokenSource? stopping;
    private static string? token;

    /// <summary>
    /// Maps extensions to content types. ConsoleRoute also builds the pattern of its file route
    /// from these keys, so a new entry both names a type and lets files with that extension be
    /// asked for. Keys are lower case without the dot.
    /// </summary>
    public static readonly Dictionary<string, string> fileTypes = new(StringComparer.Ordinal)
    {
        ["js"] = "application/javascript", ["css"] = "text/css", ["json"] = "application/json", ["htm"] = "text/html",
        ["meta"] = "application/json", ["html"] = "text/html", ["jpg"] = "image/jpeg", ["ico"] = "image/x-icon",
        ["jpeg"] = "image/jpeg", ["log"] = "text/html", ["gif"] = "image/gif", ["txt"] = "text/html", ["png"] = "image/png",
    };

    public int mPort;

    /// <summary>
    /// Registers the action that puts the static state back to its start. Stop comes first, while
    /// the instance is still at hand, because it closes the listener and ends the thread.
    /// </summary>
    static ConsoleServer() => Engine.Hosting.StaticState.Register(static () =>
    {
        mInstance?.Stop();
        mInstance = null;
        customActions.Clear();
        Console.Reset();
        Console.LUA_FILTER_KEY = string.Empty;
    });

    /// <summary>
    /// Also remembers whether Console.LogCallback is hooked, which StartServer and Stop use to
    /// avoid hooking it twice and to unhook it.
    /// </summary>
    public bool mRegisterLogCallback;

    /// <summary>The address the console listens on; loopback unless a developer sets another on purpose.</summary>
    public static string Address { get; set; } = "127.0.0.1";

    /// <summary>The port the console switch starts the server on.</summary>
    public static int DefaultPort { get; set; } = 55055;

    public static string fileRoot { get; internal set; } = string.Empty;

    public static string cacheRoot { get; private set; } = string.Empty;

    /// <summary>The secret every request carries; made anew each time the server starts, null while stopped.</summary>
    public static string? Token => token;

    public static bool IsListening => listener?.IsListening == true;

    /// <summary>
    /// Gives null when no server is alive, whereas Instance finds or creates one.
    /// </summary>
    public static ConsoleServer? Current => IsAlive(mInstance) ? mInstance : null;

    public int Port => mPort;

    /// <summary>The address of the page with its token, as the log window shows it.</summary>
    public string PageAddress => $"http://{HostName(Address)}:{mPort}/?{TokenName}={token}";

    public static ConsoleServer Instance
    {
        get
        {
            if (IsAlive(mInstance))
            {
                return mInstance;
            }

            // A component already in the scene is taken before a new object is made, so a server
            // placed there by hand is not doubled.
            mInstance = SceneObject.FindObjectOfType<ConsoleServer>() ?? new SceneObject(ObjectName).AddComponent<ConsoleServer>();
            return mInstance;
        }
    }

    /// <summary>The device's address for links: the first private IPv4 address, else localhost.</summary>
    public static string IP
    {
        get
        {
            // A server bound to loopback cannot be reached through the device's network addresses,
            // so the link names the bound host itself.
            if (IsLoopback(Address))
            {
                return HostName(Address);
            }

            try
            {
                foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    foreach (UnicastIPAddressInformation a in nic.GetIPProperties().UnicastAddresses)
                    {
                        if (a.Address.AddressFamily != AddressFamily.InterNetwork)
                        {
                            continue;
                        }

                        string text = a.Address.ToString();
                        Log.Info("IP=> " + text);
                        if (text.StartsWith("10.", StringComparison.Ordinal) || text.StartsWith("192.", StringComparison.Ordinal) || text.StartsWith("172.", StringComparison.Ordinal))
                        {
                            return text;
                        }
                    }
                }
            }
            catch (NetworkInformationException e)
            {
                Log.Warning("console: no network interfaces: " + e.Message);
            }

            // Reached when no address fits or the interfaces cannot be read.
            return "localhost";
        }
    }

    public static bool isMainThread => Thread.CurrentThread == _mainThread;

    protected override void Awake()
    {
        // Keeps an instance that is already set. The thread that runs Awake is taken as the main
        // thread, on which isMainThread and the queue rely.
        mInstance ??= this;
        _mainThread = Thread.CurrentThread;
        fileRoot = Application.PersistentDataPath + "/";
        cacheRoot = Application.TemporaryCachePath + "/";
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    /// <summary>
    /// Queued actions run here, so they wait as long as this component gets no updates.
    /// </summary>
    protected override void Update() => _actions.Drain();

    protected override void OnApplicationQuit() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        if (mInstance == this)
        {
            mInstance = null;
        }
    }

    /// <summary>
    /// Works in three separate steps, listener, thread and log hook, each skipped when already
    /// done. A second call while the server listens therefore keeps the old port and token.
    /// </summary>
    public void StartServer(int port, bool isRegisterLogCallback)
    {
        if (listener is null || !listener.IsListening)
        {
            mPort = port;
            Log.Info("Starting Console Server on port : " + port);
            listener = new HttpListener();
            listener.Prefixes.Add($"http://{HostName(Address)}:{port}/");
            try
            {
                listener.Start();
            }
            catch (HttpListenerException e)
            {
                Log.Error("console: cannot listen on port " + port + ": " + e.Message);
                // Cleared so that a later call tries again. The return leaves out the thread and
                // the log hook, as there is nothing to serve.
                listener = null;
                return;
            }

            // Made after the listener has started, from 16 random bytes, which give 32 hex
            // characters. PageAddress reads it, so the page line below must come later.
            token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            Log.Warning("Console page: " + PageAddress);
        }

        if (mRunningThread is null || !mRunningThread.IsAlive)
        {
            stopping = new CancellationTokenSource();
            // The thread gets its own references, because Stop clears the static listener and a
            // later start puts new objects in place.
            HttpListener l = listener;
            CancellationToken cancel = stopping.Token;
            // A background thread does not keep the process alive when the game exits.
            mRunningThread = new Thread(() => Serve(l, cancel)) { IsBackground = true, Name = "ConsoleServer" };
            mRunningThread.Start();
        }

        if (isRegisterLogCallback && !mRegisterLogCallback)
        {
            // Hooking the callback twice would capture each entry twice, hence the test of the
            // flag.
            Log.MessageReceived += Console.LogCallback;
        }

        mRegisterLogCallback = isRegisterLogCallback;
    }

    public void Stop()
    {
        // Stop may be called several times, from quitting, destroying and the static reset; the
        // later calls end here.
        if (listener is null && mRunningThread is null)
        {
            return;
        }

        Log.Info("Stop listening at :" + mPort);
        try
        {
            if (mRegisterLogCallback)
            {
                Log.MessageReceived -= Console.LogCallback;
                mRegisterLogCallback = false;
            }

            // Cancelling comes first: it wakes a request thread waiting in Invoke, which the main
            // thread could not serve while it sits in the Join below. Stopping the listener then
            // makes a blocked GetContext throw, which ends Serve.
            stopping?.Cancel();
            listener?.Stop();
            listener?.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException or InvalidOperationException)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
        finally
        {
            // In the finally block, so a failure while closing still leaves the state ready for a
            // new start. Without a token TokenMatches refuses every request.
            listener = null;
            token = null;
            // Waits two seconds at most for a request in progress, so that quitting does not hang.
            mRunningThread?.Join(2000);
            mRunningThread = null;
            // Actions left in the queue belong to the ended session and must not run in the next
            // one.
            _actions.Clear();
        }
    }

    /// <summary>
    /// A key registered again replaces its earlier action.
    /// </summary>
    public static void AddCustomAction(string key, Func<string, string> action) => customActions[key] = action;

    /// <summary>The two Lua executors (sub-game host, main host) and the prefix of the log lines copied to the output.</summary>
    public static void AddLuaStartAction(Func<string, string> mainaction, Func<string, string>? action, string filterKey)
    {
        // Without a sub-game executor, one registered earlier stays in place.
        if (action is not null)
        {
            customActions[Res.LUA_ENTER_KEY] = action;
        }

        customActions[Res.LUA_MAIN_ENTER_KEY] = mainaction;
        Console.LUA_FILTER_KEY = filterKey;
    }

    internal static Func<string, string>? CustomAction(string key) => customActions.TryGetValue(key, out Func<string, string>? a) ? a : null;

    public static void InvokeAsync(Action action)
    {
        // On the main thread the action runs at once, before the call returns, and its exceptions
        // reach the caller; from other threads it is queued and the call returns immediately.
        if (isMainThread)
        {
            action();
            return;
        }

        _actions.Enqueue(action);
    }

    /// <summary>Runs the action on the main thread and waits for it; gives up when the game stops or stalls.</summary>
    public static void Invoke(Action action)
    {
        // Without a running server nothing drains the queue: the caller is then the only thread at work.
        if (isMainThread || !IsAlive(mInstance))
        {
            action();
            return;
        }

        // Set by the queued action in its finally block, so the waiting thread wakes after a
        // failure too.
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        InvokeAsync(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // Kept here and thrown again on the waiting thread, so a failing action does not
                // break Update.
                failure = e;
            }
            finally
            {
                done.Set();
            }
        });
        CancellationToken cancel = stopping?.Token ?? CancellationToken.None;
        // Wait returns false after the time limit and throws when Stop cancels the token, so the
        // request thread is released either way.
        if (!done.Wait(InvokeWaitMilliseconds, cancel))
        {
            throw new TimeoutException("the game did not run the console's action");
        }

        if (failure is not null)
        {
            // The message is repeated in the new exception because HandleRequest puts it into the
            // 500 answer; the first exception stays attached as the inner one.
            throw new InvalidOperationException(failure.Message, failure);
        }
    }

    /// <summary>
    /// The known spellings are compared first; other numeric addresses are parsed, so the rest of
    /// the loopback range counts too. Another host name is not looked up and gives false.
    /// </summary>
    internal static bool IsLoopback(string address) =>
        address is "localhost" or "127.0.0.1" or "::1" or "[::1]" || (IPAddress.TryParse(address, out IPAddress? ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// An IPv6 address needs brackets in a URL, as its colons could not be told from the one before
    /// the port. Other names and an already bracketed address come back unchanged.
    /// </summary>
    private static string HostName(string address) => address.Contains(':', StringComparison.Ordinal) && !address.StartsWith('[') ? "[" + address + "]" : address;

    internal static bool TokenMatches(string? given)
    {
        // Read once into a local, because Stop can clear the field on another thread between the
        // test and the comparison.
        string? expected = token;
        if (expected is null || given is null)
        {
            return false;
        }

        // The comparison takes the same time wherever equally long values differ; values of
        // different length are unequal at once.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
    }

    // A Host header naming anything but this machine (or the address set on purpose) is a rebinding attempt.
    internal static bool HostAllowed(string? hostHeader)
    {
        if (string.IsNullOrEmpty(hostHeader))
        {
            return false;
        }

        string host = hostHeader;
        if (host.StartsWith('['))
        {
            // A bracketed IPv6 host contains colons itself, so it is cut after the closing bracket
            // and not at the last colon.
            int end = host.IndexOf(']', StringComparison.Ordinal);
            host = end > 0 ? host[..(end + 1)] : host;
        }
        else if (host.LastIndexOf(':') is int colon and > 0)
        {
            // Removes the port, so localhost:55055 is compared as localhost. The port itself is
            // not checked.
            host = host[..colon];
        }

        host = host.ToLowerInvariant();
        return host is "localhost" or "127.0.0.1" or "[::1]" || string.Equals(host, HostName(Address), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Handles one request after another on this thread, so a handler that waits for the main
    /// thread holds up the requests behind it.
    /// </summary>
    private static void Serve(HttpListener server, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Blocks until a request arrives or the listener is stopped; the exception then
                // thrown is the normal way out of the loop.
                context = server.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            try
            {
                HandleRequest(context);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The browser went away mid-answer; the next request is unaffected.
            }
        }
    }

    private static void HandleRequest(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        string? refusal = Refusal(context.Request);
        if (refusal is not null)
        {
            // Logs the path without the query, since the query may carry the token.
            Log.Warning("console: refused " + context.Request.HttpMethod + " " + context.Request.Url?.AbsolutePath + ": " + refusal);
            response.WriteError(403, "Forbidden", refusal, "text/plain");
            response.Close();
            return;
        }

        // Routes and file checks see the decoded path, so %2e%2e is judged as two dots.
        string path = Uri.UnescapeDataString(context.Request.Url?.AbsolutePath ?? "/");
        if (path == "/")
        {
            path = "/index.html";
        }

        var request = new RequestContext(context, path);
        try
        {
            bool pathKnown = false;
            // The first route that matches path and method and does not pass ends the search, so
            // the order of registration matters.
            foreach (RouteAttribute route in RouteAttribute.registeredRoutes)
            {
                Match match = route.m_route.Match(path);
                if (!match.Success || route.m_callback is not { } handler)
                {
                    continue;
                }

                if (!route.m_methods.IsMatch(context.Request.HttpMethod))
                {
                    // Remembered for the end: when no other route answers, the client gets 405
                    // with the allowed methods instead of 404.
                    pathKnown = true;
                    continue;
                }

                request.match = match;
                // The same context is used for every route tried, so a pass set by the handler
                // before must be cleared.
                request.pass = false;
                if (route.m_runOnMainThread && !isMainThread)
                {
                    // Invoke waits until the handler has finished, so request.pass can be read
                    // below and the response is not closed too early.
                    Invoke(() => handler(request));
                }
                else
                {
                    handler(request);
                }

                if (!request.pass)
                {
                    response.Close();
                    return;
                }
            }

            if (pathKnown)
            {
                // A known route asked with the wrong method: say so, so a client does not take it for a missing page.
                response.AddHeader("Allow", AllowedMethods(path));
                response.WriteError(405, "Method Not Allowed", string.Empty, "text/plain");
            }
            else
            {
                response.WriteError(404, "Not Found", string.Empty, "text/plain");
            }
        }
        catch (Exception e) when (e is not HttpListenerException)
        {
            // Failures of a handler, a timeout in Invoke included, become a 500 answer. An
            // HttpListenerException is let through to Serve, as the connection itself has failed.
            Log.Error("console: " + e.Message);
            response.WriteError(500, "Fatal error", "Fatal error:\n" + e.Message, "text/plain");
        }

        response.Close();
    }

    /// <summary>
    /// Tries each common method against the routes that match the path; for /upload the result is
    /// POST, for /console/out it is GET, HEAD.
    /// </summary>
    private static string AllowedMethods(string path)
    {
        string[] known = ["GET", "HEAD", "POST", "PUT", "DELETE", "PATCH", "OPTIONS"];
        return string.Join(", ", known.Where(m => RouteAttribute.registeredRoutes.Any(r => r.m_route.IsMatch(path) && r.m_methods.IsMatch(m))));
    }

    // Token first (query or header), then the Host header; changing routes must be POSTs, checked by their method table.
    private static string? Refusal(HttpListenerRequest request)
    {
        // The host is tested before the token, so a request that fails both gets this reason.
        if (!HostAllowed(request.Headers["Host"]))
        {
            return "this console answers only pages of this machine";
        }

        // The header counts only when the query has no token at all; a wrong one in the query is
        // not replaced by a right one in the header.
        if (!TokenMatches(request.QueryString[TokenName] ?? request.Headers[TokenHeader]))
        {
            return "the console's token is missing or wrong";
        }

        return null;
    }
}
