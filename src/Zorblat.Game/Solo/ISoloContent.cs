using System.Text.Json.Nodes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Solo;

/// <summary>Where the puzzle reads the catalogue and the decks' titles, colours and icons.</summary>
public interface ISoloContent
{
    /// <summary>The parsed catalogue, or null before one has arrived.</summary>
    JsonNode? Catalogue { get; }

    /// <summary>The deck with this pack id, or null when there is none.</summary>
    SoloPack? PackAt(int packId);
}

/// <summary>What a card view shows of its deck.</summary>
public readonly record struct SoloPack(string Title, Color Color, Sprite? Sprite);
