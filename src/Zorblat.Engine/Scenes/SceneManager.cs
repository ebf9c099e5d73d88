using Zorblat.Engine.Core;

namespace Zorblat.Engine.Scenes;

/// <summary>
/// The device's scenes: registered builders, the objects of the loaded scene and of kept objects,
/// and the frame order: starts, pointer routing, delayed steps and timed calls, per-frame calls,
/// layout, end-of-frame destruction, then a requested scene load.
/// </summary>
public sealed class SceneManager
{
    private readonly Device device;
    private readonly List<SceneObject> roots = [];
    private readonly List<Component> tracked = [];
    private readonly HashSet<Component> trackedSet = [];
    private readonly List<Component> toStart = [];
    private readonly List<SceneObject> destroyObjects = [];
    private readonly List<Component> destroyComponents = [];
    private readonly Dictionary<int, SceneDefinition> byIndex = [];
    private readonly Dictionary<string, SceneDefinition> byName = [];
    private SceneDefinition? pendingLoad;

    internal SceneManager(Device device) => this.device = device;

    /// <summary>Build index of the loaded scene, or −1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName { get; private set; } = "";

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string, int>? SceneLoaded;

    /// <summary>Registers how to build a scene, found later by build index or by name.</summary>
    public void Register(int buildIndex, string name, Action build)
    {
        var def = new SceneDefinition(buildIndex, name, build);
        byIndex[buildIndex] = def;
        byName[name] = def;
    }

    public bool HasScene(int buildIndex) => byIndex.ContainsKey(buildIndex);

    public bool HasScene(string name) => byName.ContainsKey(name);

    /// <summary>The names of the registered scenes, in no particular order.</summary>
    public IReadOnlyCollection<string> SceneNames => byName.Keys;

    /// <summary>Requests a scene by build index; it loads at the end of the current frame. Unknown indices are logged.</summary>
    public void LoadScene(int buildIndex)
    {
        if (byIndex.TryGetValue(buildIndex, out var def)) pendingLoad = def;
        else device.Log.Error($"There is no scene with build index {buildIndex}.");
    }

    /// <summary>Requests a scene by name; it loads at the end of the current frame. Unknown names are logged.</summary>
    public void LoadScene(string name)
    {
        if (byName.TryGetValue(name, out var def)) pendingLoad = def;
        else device.Log.Error($"There is no scene named '{name}'.");
    }

    /// <summary>Builds a scene at once (hosts call this for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    /// <summary>Builds a scene by name at once; an unknown name is logged and nothing loads.</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    // ---- object registry ----

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void Track(Component c)
    {
        if (trackedSet.Add(c))
        {
            tracked.Add(c);
            if (!c.Started) toStart.Add(c);
        }
    }

    /// <summary>Finds an active object by name anywhere in the loaded scene and kept objects.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
            var found = FindActive(r, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        foreach (var t in o.Transform.Children)
        {
            var c = t.Owner;
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var found = FindActive(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) Walk(r, o => { if (o.Tag == tag) list.Add(o); });
        return list;
    }

    /// <summary>The first live component of the type in the loaded scene and kept objects.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    private static void Walk(SceneObject o, Action<SceneObject> visit)
    {
        if (!o.ActiveInHierarchy) return;
        visit(o);
        foreach (var t in o.Transform.Children) Walk(t.Owner, visit);
    }

    // ---- destruction ----

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        destroyObjects.Add(o);
    }

    internal void Destroy(Component c)
    {
        if (!c.IsDestroyed) destroyComponents.Add(c);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var t in o.Transform.Children.ToArray()) DestroyNow(t.Owner);
        foreach (var c in o.Components.ToArray()) c.DestroyNow();
        o.IsDestroyed = true;
        if (o.Transform.Parent == null) roots.Remove(o);
        o.Transform.DetachFromParent();
    }

    // ---- frame ----

    internal void RunFrame()
    {
        RunStarts();
        device.EventSystem.Process();
        double now = device.Time.Time;
        for (int i = 0; i < tracked.Count; i++)
        {
            var c = tracked[i];
            if (c.HasScheduledWork && !c.IsDestroyed) c.RunScheduled(now);
        }
        RunStarts();
        for (int i = 0; i < tracked.Count; i++)
        {
            var c = tracked[i];
            if (c.IsLive && c.Started && !c.IsDestroyed) c.RunUpdate();
        }
        Layout.LayoutPass.Run(device);
        EndOfFrame();
    }

    private void RunStarts()
    {
        // Components enabled during a start begin in the same pass.
        for (int i = 0; i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (c.Started || c.IsDestroyed || !c.IsLive) continue;
            c.Started = true;
            c.SafeCall(c.Start);
        }
        toStart.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    private void EndOfFrame()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var objects = destroyObjects.ToArray();
            var comps = destroyComponents.ToArray();
            destroyObjects.Clear();
            destroyComponents.Clear();
            foreach (var c in comps) c.DestroyNow();
            foreach (var o in objects) DestroyNow(o);
        }
        ApplyPendingLoad();
        Compact();
    }

    private void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var def = pendingLoad;
        pendingLoad = null;
        Load(def);
    }

    private void Load(SceneDefinition def)
    {
        foreach (var r in roots.ToArray()) if (!r.KeepAcrossLoads) DestroyNow(r);
        Compact();
        ActiveSceneIndex = def.BuildIndex;
        ActiveSceneName = def.Name;
        try { def.Build(); }
        catch (Exception e) { device.Log.Error($"Building scene '{def.Name}' failed: {e}"); }
        SceneLoaded?.Invoke(def.Name, def.BuildIndex);
        foreach (var r in roots.ToArray())
            foreach (var c in r.GetComponentsInChildren<Component>()) c.SafeCall(() => c.OnSceneLoaded(def.Name, def.BuildIndex));
        // The new scene is drawn before the next frame's layout pass; it must already fit the window.
        Layout.LayoutPass.Run(device);
    }

    private void Compact()
    {
        int removed = tracked.RemoveAll(c => c.IsDestroyed || (!c.IsLive && !c.HasScheduledWork));
        if (removed > 0)
        {
            trackedSet.Clear();
            foreach (var c in tracked) trackedSet.Add(c);
        }
    }

    /// <summary>Calls every live component (application focus and pause).</summary>
    internal void Broadcast(Action<Component> call)
    {
        foreach (var c in tracked.ToArray())
            if (c.IsLive && !c.IsDestroyed) c.SafeCall(() => call(c));
    }

    private sealed record SceneDefinition(int BuildIndex, string Name, Action Build);
}
