namespace Coaster.Runtime.Scenes;

/// <summary>Anything attached to an object: data components (renderers, colliders, UI) and behaviours.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    internal GameObject? GameObjectOrNull => _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; private set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        OnAttached();
    }

    /// <summary>Called once when the component joins its object (before any behaviour call).</summary>
    protected virtual void OnAttached() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected virtual void OnDetached() { }

    /// <summary>Removes only this component (at once).</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (this is Behaviour b && b.GameObject.ActiveInHierarchy) b.Deactivate();
        DestroyNow();
        GameObject.RemoveComponent(this);
    }

    internal virtual void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDetached();
        World.OnComponentRemoved(this);
    }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name}";
}
