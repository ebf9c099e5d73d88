using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Scenes.Match;

/// <summary>Keeps a team's name tokens on one row: each as wide as it likes, narrower when many share the row.</summary>
public sealed class TokenRow : Component
{
    /// <summary>A token's width when the row has room.</summary>
    public float TokenWidth = 96;

    protected override void Update()
    {
        var layout = Owner.GetComponent<HorizontalLayoutGroup>();
        int count = 0;
        foreach (var child in Transform.Children) if (child.Owner.ActiveSelf && !child.Owner.IsDestroyed) count++;
        if (layout == null || count == 0) return;
        float room = Transform.Size.X - layout.Spacing * (count - 1);
        float width = Math.Min(TokenWidth, room / count);
        foreach (var child in Transform.Children)
            if (child.Owner.GetComponent<LayoutElement>() is { } element) element.PreferredWidth = width;
    }
}
