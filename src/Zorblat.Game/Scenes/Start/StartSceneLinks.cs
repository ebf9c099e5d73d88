using Zorblat.Game.Lobby;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The links of the rules text and what they explain.</summary>
public static class StartSceneLinks
{
    /// <summary>A fresh list of the explained links.</summary>
    public static List<HyperLinkDetails> All =>
    [
        new("referee", "The referee sees the card's answer, deals the cards and drags a won card onto the guessing team's pile."),
        new("pile", "Each team has a pile. Every card on it is a point; the first pile to hold 15 cards wins."),
    ];
}
