namespace Zorblat.Engine.UI;

/// <summary>A component that draws immediate-mode labels every frame.</summary>
public interface IImmediateGui
{
    void OnGui(ImmediateGui gui);
}

/// <summary>Immediate-mode drawing: labels placed in window pixels from the top-left corner.</summary>
public abstract class ImmediateGui
{
    public abstract void Label(Scenes.RectF rectFromTopLeft, string text, float size = 16, Color? color = null);
}

/// <summary>Records labels instead of drawing them (headless runs and tests).</summary>
public sealed class RecordingGui : ImmediateGui
{
    public List<string> Labels { get; } = [];

    public override void Label(Scenes.RectF rectFromTopLeft, string text, float size = 16, Color? color = null) => Labels.Add(text);
}
