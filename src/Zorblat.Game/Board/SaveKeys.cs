namespace Zorblat.Game.Board;

/// <summary>Keys of the board's saved positions and piles in the key-value store.</summary>
internal static class SaveKeys
{
    public static string PositionX(string objectId) => objectId + "X";

    public static string PositionY(string objectId) => objectId + "Y";

    public static string PileEntry(string panelId, int index) => panelId + "&&" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
