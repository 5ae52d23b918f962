/*
 * Runs the repository's run.sh as a child process and checks its exit code, its output and the
 * screenshot it leaves. The working folder is a temporary one outside the repository, which shows
 * whether relative paths are resolved from the caller's folder. Run gathers both output streams
 * into one string that the tests search.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>./run.sh as a user calls it from another folder, in the virtual display the tests run in.</summary>
public sealed class RunScriptTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so files from another run cannot
    /// satisfy a check.
    /// </summary>
    private readonly string _caller = Path.Combine(Path.GetTempPath(), "lf-run-" + Guid.NewGuid().ToString("N"));

    public RunScriptTests() => Directory.CreateDirectory(_caller);

    private static string Repository()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternfall.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository not found");
    }

    private (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(Repository(), "run.sh"))
        {
            WorkingDirectory = _caller,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // No null sound device: the game meets a machine without a sound card as it is.
        start.Environment.Remove("ALSA_CONFIG_PATH");
        // Data and settings written under the XDG folders land in the temporary folder, and go
        // when it is deleted.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_caller, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_caller, "config");
        using var p = Process.Start(start)!;
        // Reading stderr in the background while stdout is read to its end keeps a full pipe from
        // blocking the child.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "run.sh did not end");
        return (p.ExitCode, stdout + stderr.Result);
    }

    [Fact]
    public void HelpListsTheScriptsOwnOptionAndTheGames()
    {
        var (code, output) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--xvfb", output);
        Assert.Contains("--screenshot FILE", output);
    }

    [Fact]
    public void ARelativeScreenshotLandsInTheCallersFolderAndAMissingSoundCardIsOneLine()
    {
        var (code, output) = Run("--frames", "5", "--screenshot", "shots/first.png");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(_caller, "shots", "first.png")), output);
        Assert.DoesNotContain("ALSA lib", output);
        // The message is expected only where the machine has no sound devices.
        if (!Directory.Exists("/dev/snd"))
            Assert.Single(output.Split('\n'), l => l.Contains("audio device", StringComparison.OrdinalIgnoreCase));
    }

    public void Dispose()
    {
        try { Directory.Delete(_caller, true); } catch (IOException) { }
    }
}
