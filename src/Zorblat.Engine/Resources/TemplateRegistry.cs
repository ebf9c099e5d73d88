using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.Resources;

/// <summary>Templates ("prefabs"): factories registered by name that build an object tree under a parent.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> factories = new(StringComparer.Ordinal);

    public void Register(string name, Func<SceneObject?, SceneObject> factory) => factories[name] = factory;

    public bool Has(string name) => factories.ContainsKey(name);

    /// <summary>Builds the template under <paramref name="parent"/>; null when no template has that name.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null) =>
        factories.TryGetValue(name, out var f) ? f(parent) : null;
}
