using System.Security.Cryptography;
using System.Text;

namespace Engine.Platform;

/// <summary>What a scripted login attempt of <see cref="OfflineStorePlatform"/> does.</summary>
public enum LoginOutcome
{
    Succeed,
    Cancel,
    Fail,
}

/// <summary>
/// The store platform without a network: every login succeeds at once with an offline account, and each
/// compliance check answers on the next frame with 500 (or the next code queued by a test).
/// Results are delivered by a hidden node in <see cref="World.Current"/>, created on first use. Needs no credentials.
/// </summary>
public sealed class OfflineStorePlatform : IStorePlatform
{
    public const int CompliancePassed = 500;
    public const string PumpNodeName = "[OfflineStorePlatform]";

    private readonly Queue<(LoginOutcome Outcome, Exception? Error)> _logins = new();
    private readonly Queue<int> _complianceCodes = new();
    private readonly List<(int Frame, int Code, string Message)> _pending = new();
    private Action<int, string>? _callback;
    private StoreAccount? _current;
    private CompliancePump? _pump;

    public OfflineStorePlatform(string? accountId = null)
    {
        Account = new StoreAccount("offline-" + (accountId ?? StableId()));
    }

    /// <summary>The account every successful login gives.</summary>
    public StoreAccount Account { get; }
    public StoreOptions? Options { get; private set; }
    public bool IsInitialized => Options != null;
    /// <summary>Union ids passed to <see cref="StartCompliance"/>, oldest first.</summary>
    public List<string> ComplianceRequests { get; } = new();

    /// <summary>The next login fails with <paramref name="error"/>, is cancelled, or succeeds.</summary>
    public void QueueLoginResult(LoginOutcome outcome, Exception? error = null) => _logins.Enqueue((outcome, error));

    /// <summary>The next compliance check reports <paramref name="code"/> in place of 500.</summary>
    public void QueueComplianceCode(int code) => _complianceCodes.Enqueue(code);

    public void Initialize(StoreOptions options) => Options = options ?? throw new ArgumentNullException(nameof(options));

    public Task<StoreAccount> LoginAsync(IReadOnlyList<string> scopes, CancellationToken ct = default)
    {
        if (!IsInitialized) return Task.FromException<StoreAccount>(new InvalidOperationException("The store platform is not initialised."));
        if (ct.IsCancellationRequested) return Task.FromCanceled<StoreAccount>(ct);
        var (outcome, error) = _logins.Count > 0 ? _logins.Dequeue() : (LoginOutcome.Succeed, null);
        switch (outcome)
        {
            case LoginOutcome.Cancel:
                return Task.FromCanceled<StoreAccount>(new CancellationToken(true));
            case LoginOutcome.Fail:
                return Task.FromException<StoreAccount>(error ?? new InvalidOperationException("Offline login failed."));
            default:
                _current = Account;
                return Task.FromResult(Account);
        }
    }

    public Task<StoreAccount?> GetCurrentAccountAsync() => Task.FromResult(_current);

    public void StartCompliance(string unionId)
    {
        ComplianceRequests.Add(unionId);
        var world = World.Current ?? throw new InvalidOperationException("The compliance check needs a running world.");
        var code = _complianceCodes.Count > 0 ? _complianceCodes.Dequeue() : CompliancePassed;
        _pending.Add((world.Time.FrameCount, code, code == CompliancePassed ? "offline: play allowed" : "offline: scripted result"));
        EnsurePump(world);
    }

    public void RegisterComplianceCallback(Action<int, string> callback) => _callback = callback;

    private void EnsurePump(World world)
    {
        if (_pump != null && !_pump.IsDestroyed && _pump.Node.World == world) return;
        var node = world.CreateNode(PumpNodeName);
        _pump = node.AddComponent<CompliancePump>();
        _pump.Platform = this;
    }

    /// <summary>Delivers the results asked for in an earlier frame; kept until a callback is registered.</summary>
    internal void Deliver(int frame)
    {
        if (_callback == null) return;
        for (var i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.Frame >= frame) { i++; continue; }
            _pending.RemoveAt(i);
            try { _callback(p.Code, p.Message); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static string StableId()
    {
        var seed = Environment.UserName + "@" + Environment.MachineName;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seed)))[..16];
    }

    internal sealed class CompliancePump : Component
    {
        public OfflineStorePlatform? Platform { get; set; }

        protected internal override void Update() => Platform?.Deliver(World.Time.FrameCount);
    }
}
