namespace Zorblat.Engine.UI;

/// <summary>
/// A widget event. Handlers bound with the scene are kept apart from handlers added at run time,
/// so that <see cref="RemoveAllListeners"/> removes only the run-time ones.
/// </summary>
public class UiEvent
{
    private readonly List<Action> sceneBound = [];
    private readonly List<Action> runtime = [];

    /// <summary>Binds a handler that belongs to the scene; it stays when run-time handlers are removed.</summary>
    public void AddSceneListener(Action handler) => sceneBound.Add(handler);

    public void AddListener(Action handler) => runtime.Add(handler);

    public void RemoveListener(Action handler) => runtime.Remove(handler);

    /// <summary>Removes every run-time handler; scene-bound handlers stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    public int SceneListenerCount => sceneBound.Count;
    public int ListenerCount => runtime.Count;

    /// <summary>Calls scene-bound handlers, then run-time handlers, in the order they were added.</summary>
    public void Invoke()
    {
        foreach (var h in sceneBound.ToArray()) h();
        foreach (var h in runtime.ToArray()) h();
    }
}

/// <summary>A widget event with one argument; see <see cref="UiEvent"/>.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> sceneBound = [];
    private readonly List<Action<T>> runtime = [];

    public void AddSceneListener(Action<T> handler) => sceneBound.Add(handler);
    public void AddListener(Action<T> handler) => runtime.Add(handler);
    public void RemoveListener(Action<T> handler) => runtime.Remove(handler);
    public void RemoveAllListeners() => runtime.Clear();
    public int SceneListenerCount => sceneBound.Count;
    public int ListenerCount => runtime.Count;

    public void Invoke(T value)
    {
        foreach (var h in sceneBound.ToArray()) h(value);
        foreach (var h in runtime.ToArray()) h(value);
    }
}
