namespace Zorblat.Game.Board;

/// <summary>The points counter of a team pile, found on the pile's scene object by the cards that land on it or leave it.</summary>
public interface IPileCounter
{
    /// <summary>A card was lifted from this pile.</summary>
    void OnObjectPicked();

    /// <summary>Recounts the pile after a card landed on it.</summary>
    void CalculatePoints();

    /// <summary>Shows the number of cards the pile holds now, deciding nothing (a card left it, or a lifted card went back).</summary>
    void RefreshCount();
}
