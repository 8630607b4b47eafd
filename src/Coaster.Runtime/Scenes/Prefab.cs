namespace Coaster.Runtime.Scenes;

/// <summary>A named template: a builder that makes a fresh object tree each time it is copied.</summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> _build;

    public Prefab(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Create(World world)
    {
        var go = _build(world);
        go.Name = Name;
        return go;
    }

    public override string ToString() => Name;
}
