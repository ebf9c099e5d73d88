using Zorblat.Engine.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Rendering;

/// <summary>Draws the shapes of custom-drawn components (particles) in window pixels.</summary>
internal sealed class ShapeSink(PrimitiveBatch batch) : IShapeSink
{
    public void Circle(Vector2 center, float radius, Color color) => batch.Circle(center, radius, color);

    public void Rectangle(RectF rect, Color color, float cornerRadius = 0) => batch.Rect(rect, Matrix4x4.Identity, color, cornerRadius);
}
