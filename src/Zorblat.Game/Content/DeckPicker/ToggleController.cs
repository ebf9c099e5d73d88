using System.Numerics;
using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Content.DeckPicker;

/// <summary>An animated on/off switch tied to its deck row: the handle slides, then the state flips and the selection is recomputed.</summary>
public sealed class ToggleController : Component, IPointerClickHandler
{
    /// <summary>The switch state; its starting value is set by the scene.</summary>
    public bool isOn;
    /// <summary>Animation progress per second.</summary>
    public float speed = 6f;
    public ProductInfo? productInfo;
    public DecksProductController? productController;
    /// <summary>The sliding knob.</summary>
    public RectTransform? handle;
    /// <summary>How far the knob travels from the centre, in units.</summary>
    public float handleTravel = 16f;
    /// <summary>The track; tinted from off to on.</summary>
    public Image? background;
    public Color onColor = Color.FromBytes(253, 203, 110);
    public Color offColor = Color.FromBytes(70, 78, 110);
    public SceneObject? onIcon;
    public SceneObject? offIcon;

    private bool animating;
    private float progress;

    /// <summary>Whether the knob is sliding.</summary>
    public bool IsAnimating => animating;

    protected override void Start()
    {
        Draw(isOn ? 1 : 0);
        if (productInfo != null) productInfo.isOn = isOn;
        productController?.UpdateTheSelectionState();
    }

    /// <summary>A tap starts the slide; taps during a slide are ignored.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (animating) return;
        animating = true;
        progress = 0;
    }

    protected override void Update()
    {
        if (!animating) return;
        progress += speed * Device.Time.DeltaTime;
        if (progress <= 1)
        {
            Draw(isOn ? 1 - progress : progress);
            return;
        }
        animating = false;
        isOn = !isOn;
        Draw(isOn ? 1 : 0);
        DoYourStuff();
    }

    /// <summary>The switch settled in a new state: log, copy into the row, recompute the selection.</summary>
    public void DoYourStuff()
    {
        Device.Log.Info("Pack " + productInfo?.packName + " is " + (isOn ? "True" : "False"));
        if (productInfo != null) productInfo.isOn = isOn;
        productController?.UpdateTheSelectionState();
    }

    // t runs from 0 (off) to 1 (on).
    private void Draw(float t)
    {
        if (handle != null) handle.AnchoredPosition = new Vector2((t * 2 - 1) * handleTravel, 0);
        if (background != null) background.Color = Color.Lerp(offColor, onColor, t);
        onIcon?.SetActive(t >= 0.5f);
        offIcon?.SetActive(t < 0.5f);
    }
}
