/*
 * Checks the offline store platform, which answers logins at once but hands compliance codes to a
 * callback from a later frame. StartCompliance only queues a request; a pump node in the world
 * delivers the answer when a frame runs, so tests call Frame between asking and asserting. Login
 * results and compliance codes can be queued beforehand, and the defaults return when the queue is
 * used up. Ready builds an initialised platform whose callback fills the shared result list.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class OfflineStorePlatformTests : IDisposable
{
    /// <summary>
    /// The platform is never handed this world, yet its pump node turns up in it, so the world must
    /// exist before compliance is started.
    /// </summary>
    private readonly World _world = new(seed: 1);
    private readonly bool _console = Log.WriteToConsole;
    private readonly List<(int Code, string Message)> _results = new();

    public OfflineStorePlatformTests() => Log.WriteToConsole = false;
    public void Dispose() => Log.WriteToConsole = _console;

    /// <summary>
    /// Initialising has to come first, since a login before it fails.
    /// </summary>
    private OfflineStorePlatform Ready()
    {
        var p = new OfflineStorePlatform("test");
        p.Initialize(new StoreOptions { ShowSwitchAccount = true, UseAgeRange = false, EnableLog = true });
        p.RegisterComplianceCallback((code, msg) => _results.Add((code, msg)));
        return p;
    }

    private void Frame() => _world.RunFrame(1 / 60f);

    [Fact]
    public async Task Login_succeeds_at_once_and_compliance_reports_500_on_the_next_frame()
    {
        var p = Ready();
        Assert.Null(await p.GetCurrentAccountAsync());
        var login = p.LoginAsync(new[] { "public_profile" });
        // Tested before the await, which would otherwise hide a login that finishes later.
        Assert.True(login.IsCompletedSuccessfully);
        var account = await login;
        Assert.Equal("offline-test", account.UnionId);
        var current = await p.GetCurrentAccountAsync();
        Assert.Equal(account, current);

        p.StartCompliance(current!.UnionId);
        // The callback must not run inside StartCompliance itself, so callers can finish their own
        // work first.
        Assert.Empty(_results);
        Frame();
        Assert.Equal(new[] { 500 }, _results.Select(r => r.Code));
        Frame();
        // A second frame adds nothing: a request is answered once.
        Assert.Single(_results);
        Assert.NotNull(_world.FindRoot(OfflineStorePlatform.PumpNodeName));
        Assert.Equal(new[] { "offline-test" }, p.ComplianceRequests);
    }

    [Fact]
    public void Compliance_asked_during_a_frame_answers_in_the_following_frame()
    {
        var p = Ready();
        p.StartCompliance("u"); // creates the pump
        Frame();
        // Throws away the answer to the first request, so whatever arrives from here on belongs to
        // asker.
        _results.Clear();
        var asker = _world.CreateNode("asker").AddComponent<Asker>();
        asker.Platform = p;
        Frame(); // asker starts and asks during this frame's Update
        // The request was made in the middle of a frame, and the answer must not slip into that
        // same frame, whatever order the nodes update in.
        Assert.Empty(_results);
        Frame();
        Assert.Equal(new[] { 500 }, _results.Select(r => r.Code));
    }

    [Fact]
    public async Task Scripted_logins_and_compliance_codes_come_in_order()
    {
        var p = Ready();
        var error = new InvalidOperationException("network down");
        // Queued outcomes are used up in order: cancelled, then failed. The third login finds the
        // queue empty and succeeds.
        p.QueueLoginResult(LoginOutcome.Cancel);
        p.QueueLoginResult(LoginOutcome.Fail, error);
        var scopes = new[] { "public_profile" };

        Assert.True(p.LoginAsync(scopes).IsCanceled);
        var failed = p.LoginAsync(scopes);
        Assert.True(failed.IsFaulted);
        // Task.Exception wraps the error in an AggregateException, so the queued one is its inner
        // exception.
        Assert.Same(error, failed.Exception!.InnerException);
        // Neither a cancelled nor a failed login leaves an account behind.
        Assert.Null(await p.GetCurrentAccountAsync());
        Assert.True(p.LoginAsync(scopes).IsCompletedSuccessfully);

        // The queued code answers one request; the next gets the default 500 again.
        p.QueueComplianceCode(1001);
        p.StartCompliance("offline-test");
        Frame();
        p.StartCompliance("offline-test");
        Frame();
        Assert.Equal(new[] { 1001, 500 }, _results.Select(r => r.Code));
    }

    [Fact]
    public void Login_before_initialisation_or_with_a_cancelled_token_does_not_succeed()
    {
        var p = new OfflineStorePlatform("x");
        // The error comes back as a faulted task, so the call itself does not throw.
        Assert.True(p.LoginAsync(new[] { "public_profile" }).IsFaulted);
        p.Initialize(new StoreOptions());
        Assert.True(p.LoginAsync(new[] { "public_profile" }, new CancellationToken(true)).IsCanceled);
    }

    [Fact]
    public void Results_wait_for_a_callback_and_a_failing_callback_is_logged()
    {
        var p = new OfflineStorePlatform("x");
        p.Initialize(new StoreOptions());
        p.StartCompliance("a");
        p.StartCompliance("b");
        // The frame runs with no callback registered. Both answers have to wait instead of being
        // lost.
        Frame();
        var logged = new List<LogType>();
        // Held in a variable so that the very same delegate can be removed afterwards.
        Log.Handler onLog = (t, _, _) => logged.Add(t);
        Log.MessageReceived += onLog;
        try
        {
            p.RegisterComplianceCallback((code, _) =>
            {
                _results.Add((code, ""));
                // Throws after recording the first answer. The second must still arrive in this
                // frame, giving two results and one logged exception.
                if (_results.Count == 1) throw new InvalidOperationException("boom");
            });
            Frame();
        }
        finally { Log.MessageReceived -= onLog; }
        Assert.Equal(2, _results.Count);
        Assert.Equal(new[] { LogType.Exception }, logged);
    }

    [Fact]
    public void Offline_ids_are_stable_without_an_explicit_id()
    {
        // Two separate instances agree on the account, so a player without an explicit id is
        // recognised again.
        Assert.Equal(new OfflineStorePlatform().Account, new OfflineStorePlatform().Account);
        Assert.StartsWith("offline-", new OfflineStorePlatform().Account.UnionId);
    }

    /// <summary>
    /// Asks for compliance once, from its first Update. Platform has to be set between adding the
    /// component and running the next frame.
    /// </summary>
    private sealed class Asker : Component
    {
        public OfflineStorePlatform? Platform;
        private bool _asked;

        protected internal override void Update()
        {
            if (_asked) return;
            _asked = true;
            Platform!.StartCompliance("u");
        }
    }
}
