using Zorblat.Engine.Resources;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Scenes.Templates;

/// <summary>Registers the toast and dialog templates under the names the feedback code loads.</summary>
public static class FeedbackTemplates
{
    /// <summary>Adds "ScalingToast", "ScalingMessageBox" and "HeroImageMessageBox" to <paramref name="templates"/>.</summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register("ScalingToast", ToastTemplate.Build);
        templates.Register("ScalingMessageBox", MessageBoxTemplate.BuildPlain);
        templates.Register("HeroImageMessageBox", MessageBoxTemplate.BuildWithPicture);
    }
}
