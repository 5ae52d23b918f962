/*
 * Checks how DeploymentConfig.Load merges a JSON file with environment values, and that secrets
 * stay out of messages and text output. The variables come from a dictionary lookup passed to
 * Load, so a test chooses them without changing the process environment. The constructor makes a
 * fresh folder and starts capturing log messages; Dispose undoes both. Tests then look at the
 * loaded values and at the captured messages together, since a bad value must be reported and
 * still not be quoted.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DeploymentConfigTests : IDisposable
{
    /// <summary>
    /// Accepted in this lower-case form, while its upper-case copy is rejected as malformed in a
    /// test below.
    /// </summary>
    private const string ClientId = "abcdefghijklmnop1q";
    private const string Token = "A1b2C3d4E5f6G7h8I9j0K1l2M3n4O5p6Q7r8S9t0";
    private const string PublicKey = "TUlJQklqQU5CZ2txaGtpRzl3MEJBUUVGQUFPQ0FR";
    private const string AnalyticsKey = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-deploy-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _logs = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting as it was
    /// before being switched off.
    /// </summary>
    private readonly bool _console = Log.WriteToConsole;

    public DeploymentConfigTests()
    {
        Directory.CreateDirectory(_dir);
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    private string FilePath => Path.Combine(_dir, "deploy.json");
    /// <summary>
    /// Keeps the stack text with the message, so a secret that slips into an exception trace is
    /// found too.
    /// </summary>
    private void OnLog(LogType type, string message, string stack) => _logs.Add(message + "\n" + stack);

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _console;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A name missing from the dictionary gives null, which is how an unset variable looks to Load.
    /// </summary>
    private static Func<string, string?> Env(Dictionary<string, string> values) => n => values.GetValueOrDefault(n);

    /// <summary>
    /// Passes when nothing was logged, so a test that expects a report has to assert that
    /// separately.
    /// </summary>
    private void AssertNoSecretLogged(params string[] secrets)
    {
        foreach (var line in _logs)
        foreach (var s in secrets)
            Assert.DoesNotContain(s, line);
    }

    [Fact]
    public void Environment_values_are_read_and_never_shown()
    {
        // No file has been written here, so Load must also cope with a missing one.
        var config = DeploymentConfig.Load(FilePath, Env(new()
        {
            [DeploymentConfig.ClientIdVariable] = ClientId,
            [DeploymentConfig.ClientTokenVariable] = Token,
            [DeploymentConfig.PublicKeyVariable] = PublicKey,
            [DeploymentConfig.AnalyticsKeyVariable] = AnalyticsKey,
            [DeploymentConfig.AnalyticsChannelVariable] = "desk-channel",
        }));
        Assert.Equal((ClientId, Token, PublicKey, AnalyticsKey, "desk-channel"),
            (config.StoreClientId, config.StoreClientToken, config.StorePublicKey, config.AnalyticsKey, config.AnalyticsChannel));
        Assert.True(config.HasStoreCredentials);
        var text = config.ToString();
        foreach (var secret in new[] { ClientId, Token, PublicKey, AnalyticsKey, "desk-channel" }) Assert.DoesNotContain(secret, text);
        // The text still tells whether a value is present, which is enough to diagnose a setup.
        Assert.Contains("StoreClientToken=set", text);
        var options = new StoreOptions { ClientId = ClientId, ClientToken = Token, ClientPublicKey = PublicKey };
        Assert.DoesNotContain(Token, options.ToString());
        Assert.Empty(_logs);
    }

    [Fact]
    public void A_malformed_value_is_reported_by_name_only_and_dropped()
    {
        // The prefix makes the token longer and adds a hyphen; either way it no longer has the
        // accepted form.
        var badToken = "short-" + Token;
        var config = DeploymentConfig.Load(FilePath, Env(new()
        {
            [DeploymentConfig.ClientIdVariable] = ClientId.ToUpperInvariant(),
            [DeploymentConfig.ClientTokenVariable] = badToken,
            [DeploymentConfig.AnalyticsKeyVariable] = AnalyticsKey,
        }));
        Assert.Null(config.StoreClientId);
        Assert.Null(config.StoreClientToken);
        // Values are judged one by one: the two bad ones become null and the good key survives.
        Assert.Equal(AnalyticsKey, config.AnalyticsKey);
        Assert.False(config.HasStoreCredentials);
        Assert.Contains(_logs, l => l.Contains(DeploymentConfig.ClientIdVariable));
        Assert.Contains(_logs, l => l.Contains(DeploymentConfig.ClientTokenVariable));
        AssertNoSecretLogged(ClientId.ToUpperInvariant(), badToken, AnalyticsKey);
    }

    [Fact]
    public void The_file_is_read_and_the_environment_wins_over_it()
    {
        // In a raw string with two dollar signs, single braces are literal JSON and double braces
        // insert a value.
        File.WriteAllText(FilePath, $$"""{"storeClientId":"{{ClientId}}","analyticsKey":"{{AnalyticsKey}}","analyticsChannel":"file-channel"}""");
        var config = DeploymentConfig.Load(FilePath, Env(new() { [DeploymentConfig.AnalyticsChannelVariable] = "env-channel" }));
        Assert.Equal(ClientId, config.StoreClientId);
        Assert.Equal(AnalyticsKey, config.AnalyticsKey);
        // The channel is set in both places and the environment's wins. The id and key are set in
        // the file alone and still come through, so the merge is per value.
        Assert.Equal("env-channel", config.AnalyticsChannel);
        Assert.Null(config.StoreClientToken);
    }

    [Theory]
    [InlineData("{\"storeClientToken\": " + Token + "}")]
    [InlineData("{\"storeClientToken\": 12, \"x\": \"" + Token + "\"}")]
    public void A_broken_file_is_reported_without_its_content(string content)
    {
        // The first case is invalid JSON, because the token has no quotes. The second parses, but
        // has a number where a string belongs and carries the token in an unrelated property.
        File.WriteAllText(FilePath, content);
        var config = DeploymentConfig.Load(FilePath, Env(new()));
        Assert.Null(config.StoreClientToken);
        Assert.Single(_logs);
        // The first eight characters are checked as well, because a parser's error text may quote
        // just the start of the offending input.
        AssertNoSecretLogged(Token, Token[..8]);
    }

    [Fact]
    public void Nothing_configured_gives_an_empty_config_without_messages()
    {
        var config = DeploymentConfig.Load(FilePath, Env(new()));
        Assert.False(config.HasStoreCredentials);
        Assert.False(config.HasAnalyticsKey);
        // Having neither file nor variables is a normal setup, not worth a warning.
        Assert.Empty(_logs);
    }
}
