using System.Collections;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Timing;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>Blinks the text label on its own object, hidden first, once a second, for as long as it exists.</summary>
public sealed class FlashingTextScript : Component
{
    private const float HALF_PERIOD_SECONDS = 0.5f;

    /// <summary>The label on the same element.</summary>
    public Text? flashingText;

    /// <summary>The label's text when the element started.</summary>
    public string initialText = "";

    protected override void Start()
    {
        flashingText = Owner.GetComponent<Text>();
        if (flashingText == null)
        {
            Device.Log.Warning($"'{Owner.Name}' has no text label to blink.");
            return;
        }
        initialText = flashingText.Content;
        StartStep(Blink(flashingText));
    }

    private IEnumerator Blink(Text label)
    {
        while (true)
        {
            label.Content = "";
            yield return new WaitSeconds(HALF_PERIOD_SECONDS);
            label.Content = initialText;
            yield return new WaitSeconds(HALF_PERIOD_SECONDS);
        }
    }
}
