namespace GizmoDepot.Engine.Core;

/// <summary>
/// A named builder of a fresh object hierarchy (what the store clones: customers, items, boxes,
/// bills). <see cref="Scene.Instantiate(Template, Transform?)"/> runs the builder on a new root
/// and then the creation steps of the whole clone, inside the call.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);

    public override string ToString() => $"Template {Name}";
}
