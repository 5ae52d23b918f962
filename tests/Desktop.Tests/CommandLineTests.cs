/*
 * Runs the built program as a child process and judges it by its exit code and error output: 2 for
 * a refused option, 1 for a failed start, 0 for a good run. Both tests go through Run, which
 * points the child's configuration folder into a temporary directory made for each test and
 * deleted by Dispose.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The executable refuses bad options with one line and exit code 2, and reports a failed start.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "lanternfall.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; reading them only after the wait could
        // leave the child stuck on a full pipe until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("lanternfall did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("--content", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--content", "{dir}/missing")]
    [InlineData("--data-dir", "{dir}/a-file")]
    [InlineData("--data-dir", "{dir}/a-file/under")]
    [InlineData("--frames", "-3")]
    [InlineData("--screenshot", "")]
    [InlineData("--no-such-option", null)]
    public void A_bad_option_value_gets_one_clear_line_and_exit_code_2(string option, string? value)
    {
        // A regular file stands where the data directory cases expect a folder, so neither it nor
        // a path under it can serve as one.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        var args = new List<string> { "--headless", "--frames", "1", option };
        // A null value sends the option alone, while an empty string still goes out as an argument
        // of its own.
        if (value != null) args.Add(value.Replace("{dir}", _dir));
        var (code, _, err) = Run(args.ToArray());
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option == "--no-such-option" ? option : option.TrimStart('-'), line);
    }

    [Fact]
    public void A_refused_start_exits_non_zero_and_a_good_run_zero()
    {
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty-content")).FullName;
        var failed = Run("--headless", "--frames", "20", "--content", empty, "--data-dir", Path.Combine(_dir, "d1"));
        Assert.Equal(1, failed.Code);
        Assert.Contains("did not start", failed.Err);

        var good = Run("--headless", "--frames", "20", "--data-dir", Path.Combine(_dir, "d2"));
        Assert.Equal(0, good.Code);
    }
}
