namespace Quillora.Engine;

/// <summary>A named factory that builds an object tree under a parent ("Prefab/Block/H").</summary>
public sealed class Template
{
    public string Path { get; }
    private readonly Func<SceneObject, SceneObject> _build;

    internal Template(string path, Func<SceneObject, SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    /// <summary>Last segment of the path.</summary>
    public string name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Builds the tree as the last child of <paramref name="parent"/> (the scene root when null).
    /// Awake and OnEnable of every component run once the whole tree exists, before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent)
    {
        var scene = parent?.scene ?? Scene.Current ?? throw new InvalidOperationException("no scene is running");
        parent ??= scene.Root;
        SceneObject made = null!;
        scene.Build(() =>
        {
            made = _build(parent) ?? throw new InvalidOperationException($"template '{Path}' built nothing");
            if (made.parent != parent) made.SetParent(parent, false);
        });
        return made;
    }

    public override string ToString() => Path;
}
