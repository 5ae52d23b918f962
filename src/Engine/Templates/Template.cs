using System.Diagnostics.CodeAnalysis;

namespace Engine.Templates;

/// <summary>A scene template: a builder in code that creates a node tree, addressed by key.</summary>
public sealed class Template
{
    private static int _nextId;
    private readonly Func<World, Node> _build;

    public Template(string key, Func<World, Node> build)
    {
        Key = key ?? throw new ArgumentNullException(nameof(key));
        _build = build ?? throw new ArgumentNullException(nameof(build));
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    public string Key { get; }
    /// <summary>Unique per template object for the life of the process.</summary>
    public int InstanceId { get; }

    /// <summary>Builds a fresh copy of the tree in <paramref name="world"/>, under <paramref name="parent"/> when given.</summary>
    public Node Instantiate(World world, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var node = _build(world) ?? throw new InvalidOperationException($"Template '{Key}' built no node.");
        if (parent != null) node.SetParent(parent, false);
        return node;
    }

    public override string ToString() => Key;
}

/// <summary>The process-wide table of templates by key ("Scene", "Panels/StoryItem", …).</summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for a key.</summary>
    public static Template Register(string key, Func<World, Node> build)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A template needs a key.", nameof(key));
        var template = new Template(key, build);
        Templates[key] = template;
        return template;
    }

    public static bool TryGet(string key, [MaybeNullWhen(false)] out Template template)
    {
        template = null;
        return key != null && Templates.TryGetValue(key, out template);
    }

    /// <summary>The template of a key, or null when none is registered (no message).</summary>
    public static Template? Get(string key) => TryGet(key, out var t) ? t : null;

    public static bool Contains(string key) => key != null && Templates.ContainsKey(key);

    public static void Clear() => Templates.Clear();
}
