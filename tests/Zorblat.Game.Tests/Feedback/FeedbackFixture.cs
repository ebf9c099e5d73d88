/*
 * Wraps a headless host so that tests reach game objects only with the device entered: Do runs an
 * action and Get returns a value, each leaving the device afterwards.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Scenes.Templates;

namespace Zorblat.Game.Tests.Feedback;

/// <summary>A headless device with the feedback templates registered and a screen component to ask for toasts.</summary>
internal sealed class FeedbackFixture : IDisposable
{
    public sealed class Screen : Component { }

    /// <summary>
    /// Passing false leaves the templates out, for tests of a missing one.
    /// </summary>
    public FeedbackFixture(bool registerTemplates = true)
    {
        using (Host.Enter())
        {
            if (registerTemplates) FeedbackTemplates.Register(Host.Device.Templates);
            Caller = new SceneObject("Screen").AddComponent<Screen>();
        }
    }

    /// <summary>
    /// Initialised before the constructor body, which already enters it.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public Screen Caller { get; }

    public void Do(Action action)
    {
        using (Host.Enter()) action();
    }

    public T Get<T>(Func<T> read)
    {
        using (Host.Enter()) return read();
    }

    public void Dispose() => Host.Dispose();
}
