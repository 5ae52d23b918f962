/*
 * Reads one stored text as an int, float or bool when asked. The parsers throw a FormatException
 * that names the value and quotes the text, so bad input does not turn into a default. Numbers use
 * the invariant culture, whatever the player's locale.
 */
using System.Globalization;

namespace Story;

/// <summary>One parameter text with the typed readings that every verb uses.</summary>
public sealed class SaveDataParameter
{
    private readonly string? _parameter;

    public SaveDataParameter(string? parameter)
    {
        _parameter = parameter;
    }

    public int ToInt() => ParseInt(_parameter, "value");
    public float ToFloat() => ParseFloat(_parameter, "value");
    public bool ToBool() => ParseBool(_parameter, "value");

    public bool IsNullOrEmpty() => string.IsNullOrEmpty(_parameter);

    public override string ToString() => _parameter ?? "";

    internal static int ParseInt(string? text, string name)
    {
        // Accepts outer spaces and a sign: " -5 " gives -5, while "5.0" and "3000000000" throw.
        if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            return value;
        throw new FormatException($"{name}: \"{text}\" is not a 32-bit integer.");
    }

    internal static float ParseFloat(string? text, string name)
    {
        // "1.5" and "1e3" parse; "1,5" throws.
        if (text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            return value;
        throw new FormatException($"{name}: \"{text}\" is not a number.");
    }

    internal static bool ParseBool(string? text, string name)
    {
        // Ignores case but does not trim: "True" passes, while " true", "1" and null throw.
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        throw new FormatException($"{name}: \"{text}\" is neither true nor false.");
    }
}
