using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.UI;

/// <summary>How pointer positions map to a canvas; both map window pixels one to one here.</summary>
public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1 }

/// <summary>
/// A drawing layer. A root canvas covers the window and scales its content from a reference
/// resolution; a nested canvas with <see cref="OverrideSorting"/> draws in its own order.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw in <see cref="SortingOrder"/> rather than in its parent's order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The layout size that the content is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Whether a root canvas scales its content to the window.</summary>
    public bool ScaleWithScreen { get; set; } = true;

    /// <summary>Window pixels per layout unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRoot) return Transform.Parent!.Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            if (!ScaleWithScreen) return 1f;
            var s = Device.ScreenSize;
            return Math.Max(0.01f, Math.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y));
        }
    }

    public bool IsRoot => Transform.Parent == null;

    /// <summary>True when this canvas starts a drawing layer of its own.</summary>
    public bool IsLayer => IsRoot || OverrideSorting;

    /// <summary>Fits a root canvas to the window; called by the layout pass.</summary>
    internal void FitToScreen()
    {
        if (!IsRoot) return;
        var screen = Device.ScreenSize;
        float k = ScaleFactor;
        var t = Transform;
        t.AnchorMin = t.AnchorMax = Vector2.Zero;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = screen / k;
        t.AnchoredPosition = screen / 2;
        t.LocalScale = new Vector3(k, k, 1);
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Converts a screen point to this canvas's local units (origin at the rectangle's pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return screen;
        var v = Vector3.Transform(new Vector3(screen, 0), inv);
        return new Vector2(v.X, v.Y);
    }
}

/// <summary>Fades a subtree and decides whether it takes pointer events.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False lets the pointer pass through the whole subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False makes buttons and fields in the subtree unusable.</summary>
    public bool Interactable { get; set; } = true;
}

/// <summary>Draws a coloured border around the widget's graphic.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Border thickness in layout units (x and y).</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);
}

/// <summary>Clips children to this object's rectangle.</summary>
public sealed class RectMask : Component { }
