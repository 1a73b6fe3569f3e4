using System.Diagnostics;
using Xunit;

namespace Host.Tests;

/// <summary>
/// The README's run command builds the game only when it has not been built or something it is
/// built from changed, then starts the built game with the options given. Run against a copy of the
/// script in a small tree, with a stand-in for <c>dotnet</c> that notes what it is asked.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RunScriptTests : IDisposable
{
    private readonly TempFolder tree = new("pethouse-run-");

    public RunScriptTests()
    {
        string script = Path.Combine(RepositoryRoot(), "run.sh");
        Directory.CreateDirectory(Path.Combine(tree, "src", "Engine", "obj"));
        Directory.CreateDirectory(Path.Combine(tree, "bin"));
        File.Copy(script, Path.Combine(tree, "run.sh"));
        File.WriteAllText(Path.Combine(tree, "Directory.Build.props"), "<Project />");
        File.WriteAllText(Path.Combine(tree, "src", "Engine", "Engine.cs"), "class A { }");
        File.WriteAllText(Path.Combine(tree, "src", "Engine", "Old.cs"), "class B { }");
        foreach (string file in Directory.EnumerateFiles(tree, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-1));
        }

        // "dotnet build" writes the host, "dotnet <host>" says how it was started.
        File.WriteAllText(Path.Combine(tree, "bin", "dotnet"), """
            #!/usr/bin/env bash
            if [[ "$1" == build ]]; then
                echo build >> calls
                mkdir -p src/Host/bin/Release/net10.0 && touch src/Host/bin/Release/net10.0/PetHouse.Host.dll
            else
                echo "host $*" >> calls
            fi
            """.Replace("\r", string.Empty));
        File.SetUnixFileMode(Path.Combine(tree, "bin", "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => tree.Dispose();

    [Fact]
    public void BuildsWhenNeededAndStartsTheBuiltGameWithTheOptions()
    {
        // Never built: built, then started with the options as given.
        Assert.Equal(["build", "host src/Host/bin/Release/net10.0/PetHouse.Host.dll --port 5081"], Run("--port", "5081"));

        // Nothing changed: started at once.
        Assert.Equal(["host src/Host/bin/Release/net10.0/PetHouse.Host.dll"], Run());

        // What is written under bin/ and obj/ is no change.
        Later(Path.Combine(tree, "src", "Engine", "obj", "Engine.dll"));
        Assert.Equal(["host src/Host/bin/Release/net10.0/PetHouse.Host.dll"], Run());

        // A source changed, a source removed, a build setting changed: built again.
        Later(Path.Combine(tree, "src", "Engine", "Engine.cs"));
        Assert.Equal("build", Run()[0]);
        Assert.Single(Run());
        File.Delete(Path.Combine(tree, "src", "Engine", "Old.cs"));
        Assert.Equal("build", Run()[0]);
        Later(Path.Combine(tree, "Directory.Build.props"));
        Assert.Equal("build", Run()[0]);

        // The built game gone: built again.
        File.Delete(Path.Combine(tree, "src", "Host", "bin", "Release", "net10.0", "PetHouse.Host.dll"));
        Assert.Equal("build", Run()[0]);
    }

    /// <summary>What the stand-in <c>dotnet</c> was asked in one run of the script.</summary>
    private string[] Run(params string[] options)
    {
        string calls = Path.Combine(tree, "calls");
        File.Delete(calls);
        var start = new ProcessStartInfo(Path.Combine(tree, "run.sh")) { WorkingDirectory = tree, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["PATH"] = Path.Combine(tree, "bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        foreach (string option in options)
        {
            start.ArgumentList.Add(option);
        }

        using Process run = Process.Start(start)!;
        string output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "run.sh did not end");
        Assert.True(run.ExitCode == 0, output);
        return File.ReadAllLines(calls);
    }

    // Modification times have a coarse grain on some file systems: the last build is dated back
    // before the change (the tree's own files are older still).
    private void Later(string file)
    {
        string stamp = Path.Combine(tree, "src", "Host", "obj", "run.stamp");
        File.SetLastWriteTimeUtc(stamp, DateTime.UtcNow.AddMinutes(-1));
        File.AppendAllText(file, " ");
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "PetHouse.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }
}
