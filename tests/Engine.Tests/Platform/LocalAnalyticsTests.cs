/*
 * Checks that LocalAnalytics writes tracked events as JSON lines below the data folder, and how it
 * reports a failed write. AppPaths.DataDir is static, so the constructor points it at a fresh
 * folder and Dispose resets it before deleting that folder.
 */
using System.Text.Json;
using Engine.Platform;
using Engine.Settings;

namespace Engine.Tests.Platform;

public sealed class LocalAnalyticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-analytics-" + Guid.NewGuid().ToString("N"));

    public LocalAnalyticsTests()
    {
        Directory.CreateDirectory(_dir);
        AppPaths.DataDir = _dir;
    }

    public void Dispose()
    {
        AppPaths.DataDir = null;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task Events_are_appended_as_json_lines_without_a_key()
    {
        // 07:08:09.010 at UTC+8 is 23:08:09.010 on the day before in UTC, so a missing conversion
        // would show in the date as well as the hour.
        var a = new LocalAnalytics { Clock = () => new DateTimeOffset(2024, 5, 6, 7, 8, 9, 10, TimeSpan.FromHours(8)) };
        await a.InitializeAsync("", "");
        await a.GuestLoginAsync("0f8fad5b-d9cb-469f-a165-70867728950e");
        await a.TrackAsync("complete_task", new Dictionary<string, object?>
        {
            ["task_id"] = "任务1", ["task_step"] = 2, ["time"] = 1.5f, ["from_key"] = null, ["ok"] = true,
        });
        await a.TrackAsync("use_card", new Dictionary<string, object?> { ["version"] = "0.1.0" });
        await a.FlushAsync();
        await a.LogoutAsync();

        var lines = File.ReadAllLines(Path.Combine(_dir, "analytics", "events.jsonl"));
        // Initialising, logging in, flushing and logging out add no lines of their own.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal("complete_task", root.GetProperty("event").GetString());
        Assert.Equal("2024-05-05T23:08:09.010Z", root.GetProperty("time").GetString());
        var props = root.GetProperty("properties");
        // Properties keep the order in which they were added, and a null value is written out
        // instead of being skipped.
        Assert.Equal(new[] { "task_id", "task_step", "time", "from_key", "ok" }, props.EnumerateObject().Select(p => p.Name));
        Assert.Equal("任务1", props.GetProperty("task_id").GetString());
        Assert.Equal(2, props.GetProperty("task_step").GetInt32());
        // Comparing raw text shows that the float is stored as a plain number, neither quoted nor
        // given extra digits.
        Assert.Equal("1.5", props.GetProperty("time").GetRawText());
        Assert.Equal(JsonValueKind.Null, props.GetProperty("from_key").ValueKind);
        Assert.Equal("use_card", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void A_write_failure_faults_the_task()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        AppPaths.DataDir = blocker; // the analytics folder cannot be made under a file
        var task = new LocalAnalytics().TrackAsync("use_card", new Dictionary<string, object?>());
        // The failure travels in the returned task: TrackAsync itself does not throw, and the task
        // has already faulted when it is handed back.
        Assert.True(task.IsFaulted);
    }
}
