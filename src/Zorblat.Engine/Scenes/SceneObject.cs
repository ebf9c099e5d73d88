using Zorblat.Engine.Core;

namespace Zorblat.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a rectangle transform and components.
/// Parent and children are kept by the transform.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates an object under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Device = Device.Current;
        Transform = new RectTransform(this);
        if (parent != null) Transform.SetParent(parent.Transform, false);
        else Device.Scenes.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Device Device { get; }
    public RectTransform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Set when Destroy was called; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object survives scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.Owner.ActiveInHierarchy ?? true) && !IsDestroyed;

    public SceneObject? Parent => Transform.Parent?.Owner;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (wasActive != ActiveInHierarchy) PropagateActive(!wasActive);
    }

    internal void PropagateActive(bool nowActive)
    {
        foreach (var c in components.ToArray())
        {
            if (nowActive) c.Activate(); else c.Deactivate();
        }
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.Owner.activeSelf) child.Owner.PropagateActive(nowActive);
        }
    }

    /// <summary>Adds a component; its created call runs at once when the object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        c.Bind(this);
        components.Add(c);
        if (ActiveInHierarchy) c.Activate();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>This object's component or the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by name, depth-first (this object excluded).</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.Owner.Name == name) return child.Owner;
            var found = child.Owner.FindChild(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public void Destroy() => Device.Scenes.Destroy(this);

    /// <summary>Keeps the object (a root) when another scene loads.</summary>
    public void KeepOnLoad()
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        root.KeepAcrossLoads = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
