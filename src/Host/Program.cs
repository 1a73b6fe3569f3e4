/*
 * Parses the command line into options, then runs the game host with them and exits with the code
 * it returns.
 */
using Engine.Logging;
using Host;
using HostOptions = Host.HostOptions;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("options: --port N --bind ADDRESS --data FOLDER --channel NAME --servers-port N --headless --seconds N --scene NAME (see README.md)");
    // Only an ArgumentException from parsing gives exit code 2; other exceptions go uncaught.
    return 2;
}

Log.EchoToConsole = true;
JitStartProfile.Begin();
return await GameHost.RunAsync(options, GameBoot.StartingIn(options.StartScene));
