using Zorblat.Game.Content;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The decks this build knows, in id order, with their icons; the catalogue updates titles, colours and marks.</summary>
public static class KnownPacks
{
    private static readonly (string Title, string Color)[] Decks =
    [
        ("Food & Drink", "E8743B"), ("Animals", "3FA34D"), ("Around the World", "2E86DE"), ("Tales & Legends", "8E44AD"), ("Sayings", "F1C40F"),
        ("Sports & Games", "E74C3C"), ("Music", "1ABC9C"), ("At Home", "A0785A"), ("Science & Nature", "00A8A8"), ("Holidays & Seasons", "D35400"),
    ];

    /// <summary>A fresh list: pack i at index i.</summary>
    public static List<Pack> All() => [.. Decks.Select((d, i) =>
    {
        var pack = new Pack { packID = i, title = d.Title, sprite = DeckIcons.For(i) };
        pack.ColorHex = d.Color;
        return pack;
    })];
}
