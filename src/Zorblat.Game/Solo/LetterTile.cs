using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Solo;

/// <summary>
/// One cell of the puzzle: a letter tile in the scrambled row, or a slot or fixed cell of the answer
/// area. Tapping a tile places its letter in the first free slot; tapping a filled slot sends the
/// letter back to the tile it came from.
/// </summary>
public sealed class LetterTile : Component, IPointerDownHandler
{
    /// <summary>Name prefix of the scrambled row's container.</summary>
    public const string SCRAMBLED_AREA = "Scrambled";

    /// <summary>Name prefix of the answer area's container.</summary>
    public const string ANSWER_AREA = "Answer";

    public Text letter = null!;
    public Image outline = null!;
    public int position;
    public bool isTaken;
    public AnswerSlotManager? slotManger;

    /// <summary>The tile's background picture, on the tile itself.</summary>
    public Image Background => Owner.GetComponent<Image>()!;

    /// <summary>True for a tile of the scrambled row.</summary>
    public bool IsScrambled => Owner.Parent?.Name.StartsWith(SCRAMBLED_AREA, StringComparison.Ordinal) == true;

    /// <summary>True for a cell of the answer area.</summary>
    public bool IsAnswerCell => Owner.Parent?.Name.StartsWith(ANSWER_AREA, StringComparison.Ordinal) == true;

    /// <summary>A slot holding a placed letter (not a fixed cell, not empty).</summary>
    public bool IsFilledSlot => isTaken && letter.Content.Length > 0 && !letter.Content.Any(AnswerChars.IsFixed);

    protected override void Awake() => slotManger = Device.Scenes.FindComponent<AnswerSlotManager>();

    public void OnPointerDown(PointerEvent e) => Tap();

    /// <summary>What a tap does: place this tile's letter, or return this slot's letter. Keys call it too.</summary>
    public void Tap()
    {
        if (slotManger == null) return;
        if (IsScrambled) PlaceLetter(slotManger);
        else if (IsAnswerCell) ReturnLetter(slotManger);
    }

    private void PlaceLetter(AnswerSlotManager manager)
    {
        if (letter.Content.Length > 0 && manager.FirstFreeSlot() is { } slot)
        {
            slot.letter.Content = letter.Content;
            position = manager.ScrambledTiles().IndexOf(this);
            slot.position = position;
            slot.isTaken = true;
            Background.Enabled = false;
            letter.Content = "";
            manager.NotePlaced(slot);
            manager.PlayUpSound();
        }
        manager.CheckCompletion();
    }

    private void ReturnLetter(AnswerSlotManager manager)
    {
        if (!IsFilledSlot) return;
        var tiles = manager.ScrambledTiles();
        if (position < 0 || position >= tiles.Count) return;
        var tile = tiles[position];
        tile.letter.Content = letter.Content;
        tile.Background.Enabled = true;
        letter.Content = "";
        isTaken = false;
        manager.NoteReturned(this);
        manager.PlayDownSound();
    }
}
