namespace Zorblat.Engine.UI;

/// <summary>A filled rectangle, optionally rounded, optionally showing a picture.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in layout units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Share of the width drawn, from the left (progress bars); 1 draws all.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Keep the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>A rectangle showing a texture as it is.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
}
