using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Assets;
using Story;

namespace Config;

/// <summary>
/// Reads the tables of the resource folder: content/Datas/&lt;TableName&gt;.json, each one array of
/// records (the tuning tables one object), enumerations as numbers; scripts as text files.
/// </summary>
public static class ConfigLoader
{
    public const string ScriptFolder = "Datas/Scripts";

    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // A misspelt field would otherwise silently keep its default.
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
            // A field written twice in one record would otherwise silently keep the last value.
            AllowDuplicateProperties = false,
        };
        options.Converters.Add(new Vector3Converter());
        return options;
    }

    /// <summary>The file of an asset path such as "Datas/CardInfoConfig", or null when it is not there.</summary>
    public static string? FindAsset(string assetPath, string extension = ".json")
    {
        var slash = assetPath.IndexOf('/');
        if (slash <= 0) return null;
        var full = ContentPaths.Resolve(assetPath[..slash], assetPath[(slash + 1)..], extension, out _);
        return full != null && ContentPaths.IsRegularFile(full) ? full : null;
    }

    /// <summary>Whether the table exists; used where a missing table has a fallback.</summary>
    public static bool Exists(string assetPath) => FindAsset(assetPath) != null;

    /// <summary>Loads one table; a missing or malformed table is an error.</summary>
    public static T Load<T>(string assetPath)
    {
        var file = FindAsset(assetPath) ?? throw new FileNotFoundException("配置表不存在: " + assetPath, assetPath);
        try
        {
            using var stream = File.OpenRead(file);
            return JsonSerializer.Deserialize<T>(stream, Options)
                   ?? throw new InvalidDataException("配置表为空: " + assetPath);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("配置表格式错误: " + assetPath + ": " + e.Message, e);
        }
    }

    /// <summary>Loads a table written as an array of records; a null element is an error.</summary>
    public static TRecord[] LoadArray<TRecord>(string assetPath) where TRecord : class
    {
        var records = Load<TRecord?[]>(assetPath);
        var result = new TRecord[records.Length];
        for (var i = 0; i < records.Length; i++)
            result[i] = records[i] ?? throw new InvalidDataException("配置表 " + assetPath + " 第 " + i + " 条记录为空");
        return result;
    }

    public static CardInfoConfig LoadCardInfoConfig() =>
        new() { cardInfos = Array.ConvertAll(LoadArray<CardInfo>("Datas/CardInfoConfig"), r => r.Clone()) };
    public static CardBuffInfoConfig LoadCardBuffInfoConfig() =>
        new() { cardBuffInfos = Array.ConvertAll(LoadArray<CardBuffInfo>("Datas/CardBuffInfoConfig"), r => r.Clone()) };
    public static EventInfoConfig LoadEventInfoConfig() =>
        new() { eventInfos = Array.ConvertAll(LoadArray<EventInfo>("Datas/EventInfoConfig"), r => r.Clone()) };
    public static CommandInfoConfig LoadCommandInfoConfig() =>
        new() { commandInfos = Array.ConvertAll(LoadArray<CommandInfo>("Datas/CommandInfoConfig"), r => r.Clone()) };
    public static CardBaseInfoConfig LoadCardBaseInfoConfig() =>
        new() { cardBaseInfos = Array.ConvertAll(LoadArray<CardBaseInfo>("Datas/CardBaseInfoConfig"), r => r.Clone()) };
    public static RestInfoConfig LoadRestInfoConfig() =>
        new() { restInfos = Array.ConvertAll(LoadArray<RestInfo>("Datas/RestInfoConfig"), r => r.Clone()) };
    public static TaskInfoConfig LoadTaskInfoConfig() =>
        new() { taskInfos = Array.ConvertAll(LoadArray<TaskInfo>("Datas/TaskInfoConfig"), r => r.Clone()) };
    public static LocalizationConfig LoadLocalizationConfig(string assetPath) =>
        new() { localizationInfos = Array.ConvertAll(LoadArray<LocalizationInfo>(assetPath), r => r.Clone()) };

    public static GameDataConfig LoadGameDataConfig()
    {
        var config = Load<GameDataConfig>("Datas/GameDataConfig");
        config.shakeInfos = config.shakeInfos == null
            ? Array.Empty<CameraShakeInfo>()
            : Array.ConvertAll(config.shakeInfos, s => s?.Clone() ?? throw new InvalidDataException("Datas/GameDataConfig: shakeInfos 含空记录"));
        return config;
    }

    public static Tools.UIFlyConfig LoadUIFlyConfig() => Load<Tools.UIFlyConfig>("Datas/UIFlyConfig");

    /// <summary>Every script file of the script folder, in name order, each named after its file.</summary>
    public static StoryDataConfig LoadStoryDataConfig()
    {
        var folder = ContentPaths.Resolve("Datas", "Scripts", "", out _);
        if (folder == null || !Directory.Exists(folder))
            throw new DirectoryNotFoundException("配置表不存在: " + ScriptFolder);
        var scripts = new List<VorakScript>();
        foreach (var file in ScriptFiles(folder))
        {
            if (!ContentPaths.IsRegularFile(file))
            {
                Engine.Log.Error("脚本不是普通文件，未读取: " + file);
                continue;
            }
            string text;
            int badLine;
            try
            {
                text = ReadScriptText(file, out badLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error("脚本无法读取，未读取: " + file + ": " + e.Message);
                continue;
            }
            if (badLine > 0) Engine.Log.Error($"脚本 {file} 第 {badLine} 行不是有效的 UTF-8");
            scripts.Add(VorakScript.CreateVorakScript(Path.GetFileNameWithoutExtension(file), text));
        }
        return new StoryDataConfig { vorakScripts = scripts.ToArray() };
    }

    /// <summary>The script files of the folder in name order (links among them included).</summary>
    public static string[] ScriptFiles(string folder)
    {
        var files = Directory.GetFiles(folder, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A script's text. Invalid UTF-8 is decoded with replacement characters and <paramref name="badLine"/>
    /// names the first line (from 1) that holds it; 0 when the text is valid.
    /// </summary>
    public static string ReadScriptText(string file, out int badLine)
    {
        ReadOnlySpan<byte> bytes = File.ReadAllBytes(file);
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        badLine = 0;
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            var at = Math.Clamp(e.Index, 0, bytes.Length);
            badLine = 1 + bytes[..at].Count((byte)'\n');
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("3D vector must be an object {\"x\",\"y\",\"z\"}");
            var v = Vector3.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad 3D vector");
                var name = reader.GetString();
                reader.Read();
                var value = reader.GetSingle();
                switch (name)
                {
                    case "x": v.X = value; break;
                    case "y": v.Y = value; break;
                    case "z": v.Z = value; break;
                    default: throw new JsonException("unknown 3D vector component: " + name);
                }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }
}
