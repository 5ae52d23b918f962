namespace Engine.Platform;

public enum StoreRegion
{
    MainlandChina,
    Global,
}

/// <summary>Options of the store platform's initialisation. <see cref="ToString"/> never shows the credentials.</summary>
public sealed class StoreOptions
{
    public string? ClientId { get; init; }
    public string? ClientToken { get; init; }
    public string? ClientPublicKey { get; init; }
    public StoreRegion Region { get; init; } = StoreRegion.MainlandChina;
    public int Orientation { get; init; } = 1;
    public bool EnableLog { get; init; }
    /// <summary>Compliance: show the switch-account entry.</summary>
    public bool ShowSwitchAccount { get; init; }
    /// <summary>Compliance: use age ranges.</summary>
    public bool UseAgeRange { get; init; }

    public override string ToString() =>
        $"StoreOptions(ClientId={(ClientId == null ? "unset" : "set")}, ClientToken={(ClientToken == null ? "unset" : "set")}, " +
        $"ClientPublicKey={(ClientPublicKey == null ? "unset" : "set")}, Region={Region}, Orientation={Orientation}, " +
        $"EnableLog={EnableLog}, ShowSwitchAccount={ShowSwitchAccount}, UseAgeRange={UseAgeRange})";
}

/// <summary>A logged-in account of the store platform.</summary>
public sealed record StoreAccount(string UnionId);

/// <summary>The store platform: account login and the compliance (age and play-time) check.</summary>
public interface IStorePlatform
{
    void Initialize(StoreOptions options);
    /// <summary>Logs an account in; the task is cancelled when the player cancels, faulted when the login fails.</summary>
    Task<StoreAccount> LoginAsync(IReadOnlyList<string> scopes, CancellationToken ct = default);
    Task<StoreAccount?> GetCurrentAccountAsync();
    /// <summary>Starts the compliance check; its result arrives later through the registered callback.</summary>
    void StartCompliance(string unionId);
    /// <summary>The callback of compliance results: a code (500 = may play) and a message.</summary>
    void RegisterComplianceCallback(Action<int, string> callback);
}
