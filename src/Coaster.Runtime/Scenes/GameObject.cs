namespace Coaster.Runtime.Scenes;

/// <summary>A named node of a scene: a transform, a tag, a layer and an ordered list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a root object in <paramref name="world"/> (its scene is the one loaded at the time).</summary>
    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
        RefreshActiveInHierarchy(false);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept across scene loads (set through <see cref="World.DontDestroyOnLoad"/>).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The scene load generation that created the object; kept objects keep theirs.</summary>
    internal int SceneGeneration { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            _layer = value;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component; a behaviour on an active object is woken (and enabled) at once.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.GameObjectOrNull != null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        if (ActiveInHierarchy && component is Behaviour b) b.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or below, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below, in hierarchy (depth-first) order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Switches the object on or off; the change reaches every component of the subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy(true);
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy(true);

    private void RefreshActiveInHierarchy(bool notify)
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (notify)
        {
            foreach (var c in _components.ToArray())
            {
                if (c is not Behaviour b || c.IsDestroyed) continue;
                if (now) b.Activate();
                else b.Deactivate();
            }
            World.Physics.OnObjectActivationChanged(this);
        }
        foreach (var child in Transform.Children.ToArray())
            child.GameObject.RefreshActiveInHierarchy(notify);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (at once when no frame is running).</summary>
    public void Destroy() => World.Destroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray())
            child.GameObject.DestroyNow();
        if (ActiveInHierarchy)
        {
            foreach (var c in _components.ToArray())
                if (c is Behaviour b && !c.IsDestroyed) b.Deactivate();
            ActiveInHierarchy = false;
        }
        World.Physics.OnObjectActivationChanged(this);
        foreach (var c in _components.ToArray())
            c.DestroyNow();
        IsDestroyed = true;
        Transform.DetachFromParentSilently();
        World.Unregister(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
