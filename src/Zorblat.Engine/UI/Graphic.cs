using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.UI;

/// <summary>A drawn widget with a colour that can be a target of pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the widget receives pointer events and hides what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour when drawn; buttons use it to show hover, press and disabled.</summary>
    public Color Tint { get; set; } = Color.White;
}
