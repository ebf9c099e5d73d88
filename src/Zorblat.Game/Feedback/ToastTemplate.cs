using System.Numerics;
using Zorblat.Engine.Animation;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>Builds the toast: its own top layer, a rounded coloured panel with a soft shadow, and the message.</summary>
public static class ToastTemplate
{
    /// <summary>Drawing order of toasts: above the snow and above dialogs, so a message is never dimmed.</summary>
    public const int SortingOrder = 1100;

    /// <summary>Builds a toast under <paramref name="parent"/>, or as a root layer when null.</summary>
    public static SceneObject Build(SceneObject? parent)
    {
        var root = new SceneObject("ScalingToast", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = parent != null;

        var toast = new SceneObject("Toast", root);
        toast.Transform.SizeDelta = ToastPlacements.ToastSize;
        // Toasts never take the pointer: the game under them stays usable.
        toast.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        toast.AddComponent<AnimationPlayer>();

        var background = new SceneObject("Background", toast);
        background.Transform.Stretch();
        background.AddComponent(new SoftShadow { CornerRadius = 22, Opacity = 0.4f });
        background.AddComponent(new Image { Color = FeedbackPalette.ToastNeutral, CornerRadius = 22, RaycastTarget = false });
        background.AddComponent(new Outline { EffectColor = new Color(1, 1, 1, 0.18f), EffectDistance = new Vector2(1.5f, -1.5f) });

        var message = new SceneObject("Message", toast);
        message.Transform.Stretch(28, 10, 28, 10);
        message.AddComponent(new Text
        {
            FontSize = Toast.DEFAULT_SIZE,
            Bold = true,
            Color = Color.White,
            Alignment = TextAnchor.MiddleCenter,
            MinAutoSizeScale = 0.6f,
        });
        return root;
    }
}
