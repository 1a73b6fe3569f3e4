using System.Globalization;
using Servers;

// Runs the stand-ins on their own: dotnet run --project src/Servers [--port N] [--key K]
int port = StandInOptions.DefaultPort;
string key = Environment.GetEnvironmentVariable("PETHOUSE_TRACKING_KEY") ?? StandInOptions.DefaultTrackingSigningKey;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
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

await using StandInServers servers = StandInServers.Start(new StandInOptions { Port = port, TrackingSigningKey = key });
foreach (IStandIn standIn in StandInServers.DefaultStandIns())
{
    Console.WriteLine($"{standIn.Name}: {servers.BaseOf(standIn.Name)}");
}

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
