/*
 * Gathers the deployment settings from a JSON file and the environment. Load collects raw text in
 * a dictionary keyed by variable name, first from the file and then from the environment, which
 * overwrites it; each value is then trimmed, checked by IsWellFormed and stored by Set. A setting
 * that is absent or malformed stays null without affecting the others, so callers should consult
 * the Has properties or test for null.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Settings;

namespace Engine.Platform;

/// <summary>
/// The deployment's credentials: the store platform's client id, token and public key and the analytics
/// key and channel. Read from LANTERNFALL_* environment variables, which win over the untracked file
/// ConfigDir/deploy.json. Values are never logged: <see cref="ToString"/> tells only which are set, and a
/// malformed value is reported by its name and dropped.
/// </summary>
public sealed partial class DeploymentConfig
{
    /// <summary>
    /// These names are also the keys of the raw dictionary and of the switches in Set and
    /// IsWellFormed. A new setting needs an entry in Names and a case in both switches; without one
    /// in IsWellFormed it is rejected as malformed.
    /// </summary>
    public const string ClientIdVariable = "LANTERNFALL_STORE_CLIENT_ID";
    public const string ClientTokenVariable = "LANTERNFALL_STORE_CLIENT_TOKEN";
    public const string PublicKeyVariable = "LANTERNFALL_STORE_PUBLIC_KEY";
    public const string AnalyticsKeyVariable = "LANTERNFALL_ANALYTICS_KEY";
    public const string AnalyticsChannelVariable = "LANTERNFALL_ANALYTICS_CHANNEL";

    // File field names, in the order of the variables above.
    private static readonly (string Variable, string Field)[] Names =
    {
        (ClientIdVariable, "storeClientId"),
        (ClientTokenVariable, "storeClientToken"),
        (PublicKeyVariable, "storePublicKey"),
        (AnalyticsKeyVariable, "analyticsKey"),
        (AnalyticsChannelVariable, "analyticsChannel"),
    };

    public string? StoreClientId { get; private set; }
    public string? StoreClientToken { get; private set; }
    public string? StorePublicKey { get; private set; }
    public string? AnalyticsKey { get; private set; }
    public string? AnalyticsChannel { get; private set; }

    /// <summary>
    /// All three are required together, so a partial set counts as no credentials.
    /// </summary>
    public bool HasStoreCredentials => StoreClientId != null && StoreClientToken != null && StorePublicKey != null;
    public bool HasAnalyticsKey => AnalyticsKey != null;

    public static string DefaultFilePath => Path.Combine(AppPaths.ConfigDir, "deploy.json");

    /// <summary>Reads the file (when present) and then the environment; <paramref name="environment"/> replaces the process environment in tests.</summary>
    public static DeploymentConfig Load(string? filePath = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var raw = new Dictionary<string, string>(StringComparer.Ordinal);
        ReadFile(filePath ?? DefaultFilePath, raw);
        foreach (var (variable, _) in Names)
        {
            var v = environment(variable);
            // An unset or empty variable leaves the file's value in place. One holding only spaces
            // does replace it, is then trimmed to nothing and dropped; a malformed variable
            // likewise does not fall back to the file.
            if (!string.IsNullOrEmpty(v)) raw[variable] = v;
        }

        var config = new DeploymentConfig();
        foreach (var (variable, _) in Names)
        {
            if (!raw.TryGetValue(variable, out var value)) continue;
            // Trimmed before the check, so stray spaces or a line break around a pasted value do
            // not make it malformed.
            value = value.Trim();
            if (!IsWellFormed(variable, value))
            {
                // The variable's name is reported even when the value came from the file's field.
                Log.Warning($"[Deploy] {variable} is malformed and was ignored");
                continue;
            }
            config.Set(variable, value);
        }
        return config;
    }

    private void Set(string variable, string value)
    {
        switch (variable)
        {
            case ClientIdVariable: StoreClientId = value; break;
            case ClientTokenVariable: StoreClientToken = value; break;
            case PublicKeyVariable: StorePublicKey = value; break;
            case AnalyticsKeyVariable: AnalyticsKey = value; break;
            case AnalyticsChannelVariable: AnalyticsChannel = value; break;
        }
    }

    private static void ReadFile(string path, Dictionary<string, string> raw)
    {
        // The file is optional, so its absence is not logged.
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warning($"[Deploy] \"{path}\" is not a JSON object and was ignored"); return; }
            foreach (var (variable, field) in Names)
            {
                // A missing field is passed over silently, while one of another type, such as 123
                // or null, is reported and skipped.
                if (!doc.RootElement.TryGetProperty(field, out var e)) continue;
                // Stored under the variable's name, not the field's, so that the environment can
                // overwrite it in Load.
                if (e.ValueKind == JsonValueKind.String) raw[variable] = e.GetString()!;
                else Log.Warning($"[Deploy] {field} in \"{path}\" is not a text and was ignored");
            }
        }
        catch (JsonException e)
        {
            // The parser's message can quote the file's content: report the position only.
            Log.Warning($"[Deploy] \"{path}\" is not valid JSON (line {e.LineNumber + 1}) and was ignored");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gives only the kind of error, and loading goes on with the environment alone.
            // Exceptions of other types pass to the caller.
            Log.Warning($"[Deploy] cannot read \"{path}\" ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Checks form only, not whether a service accepts the value. The key must be valid Base64; its
    /// buffer is large enough because decoding shrinks text, 8 characters giving at most 6 bytes.
    /// The channel may be any non-empty text without control characters.
    /// </summary>
    private static bool IsWellFormed(string variable, string v) => variable switch
    {
        ClientIdVariable => ClientIdPattern().IsMatch(v),
        ClientTokenVariable => TokenPattern().IsMatch(v),
        PublicKeyVariable => v.Length > 0 && Convert.TryFromBase64String(v, new byte[v.Length], out _),
        AnalyticsKeyVariable => AnalyticsKeyPattern().IsMatch(v),
        AnalyticsChannelVariable => v.Length > 0 && !v.Any(char.IsControl),
        _ => false,
    };

    /// <summary>
    /// The anchors make the whole value match, so length and letter case are exact. In .NET, $ also
    /// matches before a final line break, but Load has already trimmed that away.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]{18}$")] private static partial Regex ClientIdPattern();
    [GeneratedRegex("^[A-Za-z0-9]{40}$")] private static partial Regex TokenPattern();
    [GeneratedRegex("^[0-9a-f]{32}$")] private static partial Regex AnalyticsKeyPattern();

    private static string Mark(string? v) => v == null ? "unset" : "set";

    public override string ToString() =>
        $"DeploymentConfig(StoreClientId={Mark(StoreClientId)}, StoreClientToken={Mark(StoreClientToken)}, " +
        $"StorePublicKey={Mark(StorePublicKey)}, AnalyticsKey={Mark(AnalyticsKey)}, AnalyticsChannel={Mark(AnalyticsChannel)})";
}
