using Zorblat.Engine.UI;
using Zorblat.Game.Scenes.Start;

namespace Zorblat.Game.Scenes.Match;

/// <summary>Colours of the match screen: the start scene's night ground under a deck-coloured tint.</summary>
public static class MatchPalette
{
    /// <summary>The background before the first card names a deck.</summary>
    public static readonly Color Ground = StartPalette.Navy;

    /// <summary>Laid over the deck tint so that a bright deck colour stays a mood, not a glare.</summary>
    public static readonly Color Shade = new(0.05f, 0.06f, 0.14f, 0.62f);

    /// <summary>A team area's bed.</summary>
    public static readonly Color Area = new(0.11f, 0.13f, 0.26f, 0.88f);

    /// <summary>The main pile's bed.</summary>
    public static readonly Color MainPile = new(0, 0, 0, 0.22f);

    /// <summary>The clock's pill.</summary>
    public static readonly Color ClockPill = new(0.06f, 0.07f, 0.16f, 0.9f);
}
