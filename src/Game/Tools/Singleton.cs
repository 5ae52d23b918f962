namespace Tools;

/// <summary>Holder of a manager's one process-wide instance, built on first access.</summary>
public class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _main;

    public static T Main => _main ??= new T();

    /// <summary>Whether the instance exists, without building it.</summary>
    public static bool HasInstance => _main != null;

    /// <summary>Forgets the instance so the next <see cref="Main"/> builds a fresh one.</summary>
    public virtual void Clear()
    {
        if (ReferenceEquals(_main, this)) _main = null;
    }
}
