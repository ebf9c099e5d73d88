using Zorblat.Engine.Input;

namespace Zorblat.Engine.UI;

/// <summary>A widget that can be used or not, tinting its graphic to show its state.</summary>
public abstract class Selectable : Scenes.Component, IPointerDownHandler, IPointerUpHandler
{
    private bool pressed;

    /// <summary>When false the widget ignores the pointer and looks disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted to show hover, press and disabled; the object's own graphic by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Usable: interactable itself and inside no non-interactable canvas group.</summary>
    public bool IsUsable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    protected internal override void Update()
    {
        var g = TargetGraphic ?? Owner.GetComponent<Graphic>();
        if (g == null) return;
        if (!IsUsable) g.Tint = new Color(0.75f, 0.75f, 0.75f, 0.55f);
        else if (pressed) g.Tint = new Color(0.82f, 0.82f, 0.82f);
        else if (Device.EventSystem.IsHovered(Owner)) g.Tint = new Color(0.93f, 0.93f, 0.93f);
        else g.Tint = Color.White;
    }

    public virtual void OnPointerDown(PointerEvent e) => pressed = IsUsable;

    public virtual void OnPointerUp(PointerEvent e) => pressed = false;
}

/// <summary>A push button; <see cref="OnClick"/> fires on a click while usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsUsable) OnClick.Invoke();
    }
}

/// <summary>An on/off switch; <see cref="Graphic"/> (the check mark or knob) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    protected internal override void Update()
    {
        base.Update();
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsUsable) IsOn = !IsOn;
    }
}
