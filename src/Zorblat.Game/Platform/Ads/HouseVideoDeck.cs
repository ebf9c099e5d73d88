using Zorblat.Engine.UI;

namespace Zorblat.Game.Platform.Ads;

/// <summary>One deck shown in the house video: its title and colour.</summary>
public readonly record struct HouseVideoDeck(string Title, Color Color);
