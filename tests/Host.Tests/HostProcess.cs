/*
 * Runs the built host as a child process and lets a test watch its output, signal it and wait for
 * its end. Start picks the dotnet command, a free port and a controlled environment, then gathers
 * both output streams into one queue. WaitForLine polls that queue, Signal goes through the kill
 * command, and WaitForExit reports whether the process ended in time. Dispose ends a process that
 * is still running, so the owner must dispose each instance.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Host.Tests;

/// <summary>The host as its own process, the way a person starts it, from a folder of the test's choosing.</summary>
internal sealed class HostProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Output handlers add lines on background threads while tests read them, so the queue has to
    /// be safe for concurrent use. Lines are never removed.
    /// </summary>
    private readonly ConcurrentQueue<string> output = new();

    private HostProcess(Process process) => this.process = process;

    public int Port { get; private init; }

    public IEnumerable<string> Output => output;

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Readable only after the process has ended; asking earlier throws.
    /// </summary>
    public int ExitCode => process.ExitCode;

    /// <summary>Starts the built host in <paramref name="folder"/>; <paramref name="environment"/> entries set to null are removed.</summary>
    public static HostProcess Start(string folder, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // The path from the environment is used only if it is non-empty and the file exists;
        // otherwise "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        int port = FreePort();
        // A run started in the background of a script inherits an ignored Ctrl+C, which the host would
        // inherit too and, by Unix custom, go on ignoring: it is started with the signal as a terminal gives it.
        bool interruptIgnored = InterruptIgnored();
        var start = new ProcessStartInfo(interruptIgnored ? "env" : dotnet)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Here env is the program started: it resets SIGINT to its default action and then runs
        // dotnet with the arguments that follow.
        if (interruptIgnored)
        {
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PetHouse.Host.dll"));
        // The chosen port and a servers port of 0 come first, and the caller's arguments follow
        // them.
        foreach (string argument in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--servers-port", "0" }.Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }

        // Settings inherited from the shell running the tests would change the host's behaviour,
        // so they are cleared first. The caller's entries come afterwards and can set the same
        // names again.
        foreach (string name in new[] { "PETHOUSE_PORT", "PETHOUSE_DATA", "PETHOUSE_BIND", "PETHOUSE_SERVERS_PORT", "PETHOUSE_CHANNEL" })
        {
            start.Environment.Remove(name);
        }

        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        var process = new Process { StartInfo = start };
        var run = new HostProcess(process) { Port = port };
        // Both handlers are attached before the process starts. A null Data marks the end of a
        // stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) run.output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) run.output.Enqueue(e.Data); };
        process.Start();
        // Reading can begin only once the process is running, and it keeps the redirected pipes
        // drained; a full pipe would block the host.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    // Whether this process ignores SIGINT (the SigIgn mask of /proc, bit 1 for signal 2).
    private static bool InterruptIgnored()
    {
        try
        {
            string? mask = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            // The mask is hexadecimal with signal n at bit n - 1. A mask ending in 2 has SIGINT's
            // bit set and gives true, one ending in 1 gives false; a missing line also gives
            // false.
            return mask is not null && (Convert.ToUInt64(mask["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
        }
        catch (IOException)
        {
            // Without a /proc file system the file can't be opened, and the signal is taken as not
            // ignored.
            return false;
        }
    }

    public string Address => $"http://127.0.0.1:{Port}/";

    /// <summary>Waits until a line starting with <paramref name="start"/> has been printed.</summary>
    public async Task<bool> WaitForLine(string start, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            // The whole output so far is searched, so a line printed before the call counts. This
            // comes before the exit check, so a line already queued by a process that has since
            // ended is still found.
            if (output.Any(line => line.StartsWith(start, StringComparison.Ordinal)))
            {
                return true;
            }

            if (process.HasExited)
            {
                return false;
            }

            await Task.Delay(100);
        }

        return false;
    }

    /// <summary>
    /// Sends the signal by number, so 2 runs "kill -2" with the process id, and throws if kill
    /// reports failure.
    /// </summary>
    public void Signal(int signal)
    {
        using var kill = Process.Start("kill", ["-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture), process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"could not signal the host (kill exited {kill.ExitCode})");
        }
    }

    public async Task<bool> WaitForExit(TimeSpan limit)
    {
        // The limit cancels only the waiting: on false the process is still running and can be
        // waited for again.
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // Kills the child processes as well, then allows up to five seconds for the exit before
        // the handle is released.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 asks the system for any free loopback port. The number is read while the listener
        // is open, and leaving the method closes it so the host can bind there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
