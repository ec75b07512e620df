namespace Quillora.Engine;

/// <summary>Registry of templates by path.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> _all = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a template. The builder receives the parent and returns the new object, created under it.</summary>
    public static Template Register(string path, Func<SceneObject, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        var t = new Template(path, build);
        _all[path] = t;
        return t;
    }

    public static bool Exists(string path) => _all.ContainsKey(path);

    public static Template Get(string path) =>
        _all.TryGetValue(path, out var t) ? t : throw new KeyNotFoundException($"no template '{path}'");

    public static bool TryGet(string path, out Template template) => _all.TryGetValue(path, out template!);

    public static SceneObject Instantiate(string path, SceneObject? parent) => Get(path).Instantiate(parent);

    public static IReadOnlyCollection<string> Paths => _all.Keys;

    public static void Clear() => _all.Clear();
}
