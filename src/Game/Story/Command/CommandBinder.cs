using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Story.Command;

/// <summary>A property filled from the line's named parameter of that name; its initial value is the default.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class ParamAttribute : Attribute
{
    public ParamAttribute(string name) { Name = name; }

    public string Name { get; }
}

/// <summary>
/// A property filled from the line's title (its title words joined by blanks). An integer, number or
/// flag title must be given; an enumeration title keeps its initial value when empty.
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class TitleAttribute : Attribute
{
}

/// <summary>
/// Fills a command's declared parameters from a parsed line, by the declarations alone, so that no
/// verb repeats any reading code. Declarations are looked up once per class.
/// </summary>
public static class CommandBinder
{
    private sealed record Slot(PropertyInfo Property, string? Name);

    private static readonly ConcurrentDictionary<Type, Slot[]> Slots = new();

    /// <summary>Reads every declared parameter; a value that does not parse raises <see cref="FormatException"/>.</summary>
    public static void Bind(object command, VorakParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(parameters);
        foreach (var slot in Slots.GetOrAdd(command.GetType(), Declare))
        {
            var property = slot.Property;
            var current = property.GetValue(command);
            var value = slot.Name == null
                ? ReadTitle(parameters.GetTitle(), property.PropertyType, current)
                : ReadNamed(parameters, slot.Name, property.PropertyType, current);
            property.SetValue(command, value);
        }
    }

    private static Slot[] Declare(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var slots = new List<Slot>();
        var titles = 0;
        foreach (var t in chain)
        {
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var param = p.GetCustomAttribute<ParamAttribute>();
                var title = p.GetCustomAttribute<TitleAttribute>();
                if (param == null && title == null) continue;
                if (param != null && title != null || p.SetMethod == null)
                    throw new InvalidOperationException($"{type.FullName}.{p.Name}: a parameter is either the title or named, and settable");
                if (title != null && ++titles > 1)
                    throw new InvalidOperationException($"{type.FullName} declares two titles");
                slots.Add(new Slot(p, param?.Name));
            }
        }
        return slots.ToArray();
    }

    private static object? ReadNamed(VorakParameters parameters, string name, Type type, object? current)
    {
        if (type == typeof(string)) return parameters.GetStringParameter(name, (string?)current ?? "");
        if (type == typeof(int)) return parameters.GetIntParameter(name, (int)current!);
        if (type == typeof(float)) return parameters.GetFloatParameter(name, (float)current!);
        if (type == typeof(bool)) return parameters.GetBoolParameter(name, (bool)current!);
        if (type.IsEnum)
        {
            var text = parameters.GetStringParameter(name, null);
            return text == null ? current : ParseEnum(type, text, name);
        }
        throw new InvalidOperationException($"parameter {name}: type {type.Name} has no reading");
    }

    private static object? ReadTitle(SaveDataParameter title, Type type, object? current)
    {
        if (type == typeof(string)) return title.ToString();
        if (type == typeof(int)) return title.ToInt();
        if (type == typeof(float)) return title.ToFloat();
        if (type == typeof(bool)) return title.ToBool();
        if (title.IsNullOrEmpty()) return current;
        if (type.IsEnum) return ParseEnum(type, title.ToString(), "title");
        throw new InvalidOperationException($"title: type {type.Name} has no reading");
    }

    // A member's exact name ("normal" is none), or the plain digits of a member's number ("3").
    private static object ParseEnum(Type type, string text, string name)
    {
        foreach (var member in Enum.GetNames(type))
            if (string.Equals(member, text, StringComparison.Ordinal)) return Enum.Parse(type, member);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && Enum.ToObject(type, number) is var value && Enum.IsDefined(type, value))
            return value;
        throw new FormatException(string.Format(CultureInfo.InvariantCulture, "{0}: \"{1}\" is not a {2}", name, text, type.Name));
    }
}
