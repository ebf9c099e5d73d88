using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>Builds the snow effect as a layer of its own over the scene, switched by the snow setting.</summary>
public static class SnowLayer
{
    /// <summary>Drawing order of the snow: over the scene, under toasts and dialogs.</summary>
    public const int SortingOrder = 800;

    /// <summary>A root object "Snow" with the falling flakes and a <see cref="ParticleController"/> reading <paramref name="snowSetting"/>.</summary>
    public static SceneObject Build(Func<bool> snowSetting, SceneObject? parent = null)
    {
        var snow = new SceneObject("Snow", parent);
        var canvas = snow.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = parent != null;
        snow.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        snow.AddComponent<Snowfall>();
        snow.AddComponent(new ParticleController { SnowSetting = snowSetting });
        return snow;
    }
}
