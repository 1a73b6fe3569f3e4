using System.Globalization;
using System.Runtime.InteropServices;
using Servers;

// Runs the stand-ins on their own: dotnet run --project src/Servers [--port N] [--key K]
int port = StandInOptions.DefaultPort;
string key = Environment.GetEnvironmentVariable("PETHOUSE_TRACKING_KEY") ?? StandInOptions.DefaultTrackingSigningKey;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        // NumberStyles.None admits digits only, so "--port -1" fails this case and ends as an
        // unknown option.
        case "--port" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p):
            port = p;
            break;
        case "--key":
            key = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

StandInServers servers;
try
{
    servers = StandInServers.Start(new StandInOptions { Port = port, TrackingSigningKey = key });
}
catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"The stand-ins cannot listen on port {port} ({e.Message}); choose another with --port N");
    return 1;
}

foreach (IStandIn standIn in StandInServers.DefaultStandIns())
{
    Console.WriteLine($"{standIn.Name}: {servers.BaseOf(standIn.Name)}");
}

// Ctrl+C or a plain kill stops serving at once: nothing here is worth waiting for.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext context)
{
    // Cancelling the default handling keeps the process alive to reach StopAsync; TrySetResult
    // lets a repeated signal pass without throwing.
    context.Cancel = true;
    stop.TrySetResult();
}

using (PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal))
using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal))
{
    await stop.Task;
}

await servers.StopAsync(TimeSpan.Zero);
return 0;
