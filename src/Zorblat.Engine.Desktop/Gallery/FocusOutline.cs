using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>Colours a field's outline warm while it has the keyboard.</summary>
internal sealed class FocusOutline : Component
{
    public InputField? Field { get; set; }
    public Outline? Outline { get; set; }
    public Color Idle { get; set; }
    public Color Focused { get; set; }

    protected override void Update()
    {
        if (Field != null && Outline != null) Outline.EffectColor = Field.IsFocused ? Focused : Idle;
    }
}
