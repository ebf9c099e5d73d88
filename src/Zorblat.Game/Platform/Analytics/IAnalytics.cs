namespace Zorblat.Game.Platform.Analytics;

/// <summary>Where the game sends its custom events: a name and named values (numbers, text, booleans).</summary>
public interface IAnalytics
{
    /// <summary>Records one event; never throws and never waits on the network.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object> values);
}
