namespace Zorblat.Game.Lobby;

/// <summary>What a link in a rich text stands for.</summary>
public sealed record HyperLinkDetails(string hyperlinkName, string hyperlinkDescription);
