using System.Collections;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>Shows a given message element for some seconds between half-second fades, then removes it.</summary>
public sealed class ToastController : Component
{
    private const float FADE_SECONDS = 0.5f;

    private static readonly DeviceSlot<ToastController> slot = new();

    /// <summary>The registered instance of this device; a later copy leaves it alone while it lives.</summary>
    public static ToastController? show
    {
        get => slot.Value;
        private set => slot.Value = value;
    }

    /// <summary>The label of the message element being shown.</summary>
    public Text? txt;

    protected override void Start()
    {
        if (show is { IsDestroyed: false }) return;
        show = this;
    }

    /// <summary>
    /// Shows <paramref name="GO"/> with <paramref name="text"/> for <paramref name="duration"/> seconds between the
    /// fades, then destroys it. The element needs an image of its own and a text label inside; otherwise nothing shows.
    /// </summary>
    public void showToast(SceneObject GO, string text, int duration)
    {
        var label = GO.GetComponentInChildren<Text>(true);
        var image = GO.GetComponent<Image>();
        if (label == null || image == null)
        {
            Device.Log.Warning($"Message element '{GO.Name}' needs an image and a text label; \"{text}\" was not shown.");
            return;
        }
        GO.SetActive(true);
        txt = label;
        StartStep(Showing(GO, image, label, text, duration));
    }

    private IEnumerator Showing(SceneObject element, Image image, Text label, string text, int duration)
    {
        var imageColour = image.Color;
        var labelColour = label.Color;
        label.Content = text;
        yield return Fade(image, label, fadeIn: true, FADE_SECONDS);
        for (float counter = 0; counter < duration; counter += Device.Time.DeltaTime) yield return null;
        yield return Fade(image, label, fadeIn: false, FADE_SECONDS);
        image.Color = imageColour;
        label.Color = labelColour;
        element.SetActive(false);
        element.Destroy();
    }

    // The text finishes its fade after two thirds of the time, so it reads before the panel settles.
    private IEnumerator Fade(Image image, Text label, bool fadeIn, float seconds)
    {
        float from = fadeIn ? 0 : 1, to = fadeIn ? 1 : 0;
        for (float counter = 0; counter < seconds;)
        {
            counter += Device.Time.DeltaTime;
            image.Color = image.Color.WithAlpha(from + (to - from) * Math.Min(1, counter / seconds));
            label.Color = label.Color.WithAlpha(from + (to - from) * Math.Min(1, counter * 1.5f / seconds));
            yield return null;
        }
    }
}
