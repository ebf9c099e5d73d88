using System.Text;
using Zorblat.Engine.Audio;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Solo;

/// <summary>
/// Lays out each card's puzzle: the answer area (a slot per letter, spaces and punctuation as fixed
/// cells, long words hyphenated over lines) and the scrambled row (every letter plus three fillers,
/// sorted), and checks the answer after each placement.
/// </summary>
public sealed class AnswerSlotManager : Component
{
    public string answerLetter = "AnswerLetter";
    public SceneObject answerContainer = null!;
    public SceneObject scrambleContainer = null!;
    public string testAnswerString = "";
    public int maxLetterPerLine = 12;
    public GameControllerSP? gameController;
    public SoundSource? letterSound;
    public SoundSource? completionSound;
    public SoundSource? incorrectSound;
    public float startingSoundPitch = 0.8f;
    public string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public GameRandom random = null!;

    // Slots in the order their letters were placed, so Backspace can take back the latest.
    private readonly List<LetterTile> placed = [];

    protected override void Awake() => random = Device.Random;

    /// <summary>Counts the cards laid out so far.</summary>
    public int Round { get; private set; }

    /// <summary>Lays out the puzzle for a new card's answer.</summary>
    public void CreateNewRound(string answer)
    {
        if (letterSound != null) letterSound.Pitch = startingSoundPitch;
        testAnswerString = answer;
        Round++;
        placed.Clear();
        CreateScrambled(answer);
        CreateBlanks(answer);
    }

    /// <summary>Fills the scrambled row with one tile per letter or digit of the answer plus three fillers.</summary>
    public void CreateScrambled(string answer)
    {
        foreach (char c in ScrambleString(answer))
        {
            if (AnswerChars.IsFixed(c)) continue;
            var tile = NewCell(scrambleContainer);
            if (tile == null) return;
            tile.Background.Enabled = true;
            tile.letter.Content = c.ToString();
            tile.outline.Enabled = false;
        }
    }

    /// <summary>Fills the answer area with slots and fixed cells, breaking long words with a hyphen.</summary>
    public void CreateBlanks(string answer)
    {
        foreach (char c in BreakLines(answer, maxLetterPerLine))
        {
            var cell = NewCell(answerContainer);
            if (cell == null) return;
            if (AnswerChars.IsFixed(c))
            {
                cell.isTaken = true;
                cell.outline.Enabled = false;
                cell.letter.Content = AnswerChars.IsPunctuation(c) ? c.ToString() : "";
            }
            else
            {
                cell.isTaken = false;
            }
        }
    }

    /// <summary>
    /// The answer as laid out in lines of <paramref name="perLine"/> cells: a word running across a
    /// line end gets a hyphen in the last cell; a word that would start in the last cell moves down.
    /// </summary>
    public static string BreakLines(string answer, int perLine)
    {
        var copy = new StringBuilder(answer);
        int n = Math.Max(2, perLine);
        for (int index = n - 1; index < copy.Length - 1; index += n)
        {
            if (!AnswerChars.IsSpace(copy[index - 1]) && !AnswerChars.IsSpace(copy[index]) && !AnswerChars.IsSpace(copy[index + 1]))
                copy.Insert(index, '-');
            if (!AnswerChars.IsSpace(copy[index]) && !AnswerChars.IsSpace(copy[index + 1]) && AnswerChars.IsSpace(copy[index - 1]))
                copy.Insert(index, ' ');
        }
        return copy.ToString();
    }

    /// <summary>The answer with three filler letters, upper case, sorted by character code.</summary>
    public string ScrambleString(string text) =>
        SortStringAlphabetically((text + GenerateRandomAlphaNumeric(3)).ToUpperInvariant());

    /// <summary><paramref name="count"/> letters drawn uniformly from <see cref="chars"/>.</summary>
    public string GenerateRandomAlphaNumeric(int count)
    {
        var sb = new StringBuilder(count);
        for (int i = 0; i < count; i++) sb.Append(chars[random.Range(0, chars.Length)]);
        return sb.ToString();
    }

    /// <summary>The characters in ascending order of their UTF-16 code units.</summary>
    public static string SortStringAlphabetically(string text)
    {
        var a = text.ToCharArray();
        Array.Sort(a);
        return new string(a);
    }

    /// <summary>The text without spaces and punctuation.</summary>
    public static string StripAnswer(string text) => new(text.Where(c => !AnswerChars.IsFixed(c)).ToArray());

    /// <summary>Solves the card when the slots spell the answer; shakes the area when they are full but wrong.</summary>
    public void CheckCompletion()
    {
        var collected = StripAnswer(string.Concat(AnswerCells().Select(c => c.letter.Content))).ToUpperInvariant();
        var expected = StripAnswer(testAnswerString.ToUpperInvariant());
        if (collected == expected)
        {
            Device.Log.Info("CORRECT ANSWER! Move to next");
            completionSound?.Play();
            gameController?.DealCardOnSkipOrGuess(false);
        }
        else if (collected.Length == expected.Length)
        {
            Device.Log.Info("Incorrect answer");
            answerContainer.GetComponent<ObjectShake>()?.Shake();
            incorrectSound?.Play();
        }
    }

    /// <summary>Raises the letter sound's pitch by 0.1 and plays it.</summary>
    public void PlayUpSound() => PlayLetter(+0.1f);

    /// <summary>Lowers the letter sound's pitch by 0.1 and plays it.</summary>
    public void PlayDownSound() => PlayLetter(-0.1f);

    /// <summary>Places a typed letter as a tap on the first unused tile showing it would; false when none does.</summary>
    public bool TypeLetter(char typed)
    {
        var wanted = char.ToUpperInvariant(typed).ToString();
        var tile = ScrambledTiles().FirstOrDefault(t => t.letter.Content == wanted);
        if (tile == null) return false;
        tile.Tap();
        return true;
    }

    /// <summary>Returns the most recently placed letter still in the answer, as a tap on its slot would.</summary>
    public bool ReturnLastLetter()
    {
        if (placed.Count == 0) return false;
        placed[^1].Tap();
        return true;
    }

    /// <summary>Removes every tile and slot of the current card.</summary>
    public void RemoveAllTiles()
    {
        // Deactivated at once so that a card dealt in the same frame never sees the old cells.
        foreach (var cell in ScrambledTiles().Concat(AnswerCells()))
        {
            cell.Owner.SetActive(false);
            cell.Owner.Destroy();
        }
        placed.Clear();
    }

    /// <summary>The tiles of the scrambled row, in order.</summary>
    public List<LetterTile> ScrambledTiles() => Cells(scrambleContainer);

    /// <summary>The cells of the answer area, in order.</summary>
    public List<LetterTile> AnswerCells() => Cells(answerContainer);

    /// <summary>The first answer cell that takes a letter, or null when every slot is filled.</summary>
    public LetterTile? FirstFreeSlot() => AnswerCells().FirstOrDefault(c => !c.isTaken);

    internal void NotePlaced(LetterTile slot) => placed.Add(slot);

    internal void NoteReturned(LetterTile slot) => placed.Remove(slot);

    private static List<LetterTile> Cells(SceneObject container)
    {
        var list = new List<LetterTile>();
        foreach (var child in container.Transform.Children)
            if (child.Owner.ActiveSelf && child.Owner.GetComponent<LetterTile>() is { } tile) list.Add(tile);
        return list;
    }

    private void PlayLetter(float change)
    {
        if (letterSound == null) return;
        letterSound.Pitch += change;
        letterSound.Play();
    }

    private LetterTile? NewCell(SceneObject container)
    {
        var tile = Device.Templates.Instantiate(answerLetter, container)?.GetComponent<LetterTile>();
        if (tile == null) Device.Log.Error($"The letter template '{answerLetter}' is missing or has no LetterTile.");
        return tile;
    }
}
