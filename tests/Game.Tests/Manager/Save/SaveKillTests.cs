/*
 * Kills a saving process at random moments and checks that the save file on disk is still one
 * complete save. Thirty times over, a child process starts on the same directory, reports a save
 * number on its output, is killed shortly after, and its file is read back. The number found is
 * carried to the next round, where the new child must go on from it.
 */
using System.Diagnostics;
using static Game.Tests.Manager.Save.SaveGraphs;

namespace Game.Tests.Manager.Save;

public sealed class SaveKillTests : IDisposable
{
    /// <summary>
    /// Shared by all rounds of the test, so each child finds the file its killed predecessor left.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task A_process_killed_while_saving_leaves_a_whole_file_old_or_new()
    {
        // The fixed seed repeats the sequence of delays, though the moment a kill lands still
        // depends on the machine.
        var random = new Random(1109);
        var child = Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll");
        var last = 0;
        for (var kill = 0; kill < 30; kill++)
        {
            using var process = Process.Start(new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                ArgumentList = { child, _dir },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            try
            {
                // Once it has saved, kill it anywhere in the saves that follow.
                // A child that never saves fails the test rather than hanging it.
                var firstLine = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));
                // ReadLineAsync gives null once the child closes its output without a line.
                if (firstLine == null) Assert.Fail("the child saved nothing: " + process.StandardError.ReadToEnd());
                var first = int.Parse(firstLine, System.Globalization.CultureInfo.InvariantCulture);
                // If the file holds save 40, a child that started over at 1 fails here.
                Assert.True(first > last, $"the child went on from {first - 1}, not from {last}");
                Thread.Sleep(random.Next(0, 60));
                process.Kill();
                // The file is read only after the process has ended and can no longer write to it.
                await process.WaitForExitAsync();

                var read = Read(File.ReadAllBytes(Path.Combine(_dir, "gamesave.save")));
                var n = read.battleModels![0]!.storyData["n"];
                // Later saves may have finished before the kill, so n can exceed first but must
                // not fall below it.
                Assert.True(n >= first, $"kill {kill}: the file holds save {n}, older than save {first}");
                for (var slot = 0; slot < 10; slot++)
                    Assert.Equal(Dump(SaveLoopSlot.Make(slot, n)), Dump(read.battleModels[slot]));
                last = n;
            }
            finally
            {
                // Reached with a live child when an assertion or the timeout fails; disposing a
                // Process does not end it.
                if (!process.HasExited) process.Kill();
            }
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
    }
}
