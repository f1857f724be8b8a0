using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;

namespace Hunker.Engine.Objects;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and an ordered list of
/// components. Created through <see cref="GameRuntime.CreateObject"/> or by spawning a template.
/// </summary>
public sealed class SceneObject : ILifetime
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal SceneObject(GameRuntime runtime, Scene scene, string name)
    {
        Runtime = runtime;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = runtime.Lifecycle.NextObjectId();
    }

    /// <summary>The runtime that owns this object.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The scene the object belongs to (the persistent scene once kept alive across loads).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>A number unique within the runtime, in creation order.</summary>
    public long Id { get; }

    /// <summary>The object's name; children are found by it.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default); pooled copies and hit characters are found by it.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; } = Layers.Default;

    /// <summary>The object's transform and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all of its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>True once a destroy at the end of the frame has been requested.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal bool IsDestroyed { get; set; }

    internal List<Component> ComponentList => _components;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => Transform.ChildCount;

    /// <summary>Direct child by index.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).Owner;

    /// <summary>The first direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.Owner;

    /// <summary>Whether the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the object's own active flag. Deactivating disables its components (and those of its
    /// descendants) and stops their routines; activating wakes components that were never woken.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Runtime.Lifecycle.OnHierarchyActivityMaybeChanged(this, wasActive);
    }

    /// <summary>
    /// Adds a component. When the object is active in the hierarchy the component is woken and enabled
    /// at once (or at the end of the current template or scene build); its first-frame call comes before
    /// its first per-frame call.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component instance created by the caller; see <see cref="AddComponent{T}()"/>.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        if (component.OwnerOrNull is { } current)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{current.Name}'.");
        }

        component.AttachTo(this);
        _components.Add(component);
        if (component is UI.Canvas or UI.LayoutGroup)
        {
            // Canvases below a canvas are now part of it, even while it is not enabled; a layout group has work.
            Runtime.UI.CanvasesMoved();
        }

        Runtime.Lifecycle.Register(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>True and the component when this object has one of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or its descendants (depth first),
    /// skipping inactive objects unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        // A canvas may have become, or stopped being, part of another.
        Runtime.UI.CanvasesMoved();
        if (oldParent is null)
        {
            Scene.RemoveRoot(this);
        }

        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else if (newParent.Owner.Scene != Scene)
        {
            SetSceneRecursive(newParent.Owner.Scene);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Owner.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes the cached hierarchy activity of this subtree; returns nothing, the runtime reacts.</summary>
    internal void RecomputeActivity()
    {
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent is null || parent.Owner._activeInHierarchy);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Owner.RecomputeActivity();
        }
    }
}
