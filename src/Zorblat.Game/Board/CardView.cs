using System.Collections;
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Timing;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Board;

/// <summary>
/// What the team card and the single-player card share: two faces, the texts and images the game
/// fills, the clue overlay, and the animations to turn and to throw the card away.
/// </summary>
public abstract class CardView : Component
{
    /// <summary>Where a discarded card is thrown, in world pixels (well below the window).</summary>
    public static readonly Vector3 DiscardPoint = new(0, -1000, 0);

    /// <summary>The nonsense phrase.</summary>
    public Text? frontText;

    /// <summary>Declared for the template; the code does not use it.</summary>
    public Color categoryColor;

    /// <summary>Declared for the template; the code does not use it.</summary>
    public Image? categoryImage;

    /// <summary>The answer phrase.</summary>
    public Text? answerText;

    /// <summary>The clue.</summary>
    public Text? hintText;

    /// <summary>Id of the panel the card lies on after its last drop, or the empty string.</summary>
    public string nowBelongsTo = "";

    /// <summary>The front face, shown or hidden as a whole.</summary>
    public SceneObject? front;

    /// <summary>The back face.</summary>
    public SceneObject? back;

    /// <summary>Clue overlay on the front, hidden until a clue is shown.</summary>
    public SceneObject? frontClue;

    /// <summary>Text of the clue overlay.</summary>
    public Text? frontClueText;

    /// <summary>Title of the card's pack, in the pack's colour.</summary>
    public Text? packName;

    /// <summary>The card's category.</summary>
    public Text? categoryName;

    /// <summary>Decorative line in the pack's colour.</summary>
    public Image? lineImage;

    /// <summary>The pack's icon.</summary>
    public Image? packImage;

    /// <summary>The running flip animation.</summary>
    public DelayedStep? flipStep;

    /// <summary>True while a flip runs; a new flip is refused meanwhile.</summary>
    public bool isFlipping;

    /// <summary>Fills the phrase, the answer, the clue and the category.</summary>
    public void SetPhrases(string zorblat, string answer, string hint, string category)
    {
        if (frontText != null) frontText.Content = zorblat;
        if (answerText != null) answerText.Content = answer;
        if (hintText != null) hintText.Content = hint;
        if (categoryName != null) categoryName.Content = category;
    }

    /// <summary>Shows the card's deck: its title and colour line, and its icon when it has one.</summary>
    public void SetDeck(string title, Color colour, Sprite? icon)
    {
        if (packName != null)
        {
            packName.Content = title;
            packName.Color = colour;
        }
        if (lineImage != null) lineImage.Color = colour;
        if (packImage != null)
        {
            packImage.Sprite = icon;
            // Without a picture the icon is a dot in the deck's colour.
            packImage.Color = icon == null ? colour : Color.White;
        }
    }

    /// <summary>Throws the card off the screen to <see cref="DiscardPoint"/> in one second.</summary>
    public void DiscardTheCard()
    {
        var mover = MoveObject.use;
        if (mover != null) StartStep(mover.TranslateTo(Transform, DiscardPoint, 1, MoveObject.MoveType.Time));
        else
        {
            Device.Log.Warning("No MoveObject in the scene; the card is thrown off by its own animation.");
            StartStep(TranslateTo(Transform, DiscardPoint, 1));
        }
    }

    /// <summary>Handler of a failed drop.</summary>
    public void OnDropFailed() => Device.Log.Info("DropFailed");

    /// <summary>Writes the clue on the front overlay and shows it.</summary>
    public void ShowTheFrontClue(string newText)
    {
        if (frontClueText != null) frontClueText.Content = newText;
        frontClue?.SetActive(true);
    }

    /// <summary>Shows the front and hides the back.</summary>
    public void RevealFront()
    {
        front?.SetActive(true);
        back?.SetActive(false);
    }

    /// <summary>Swaps the faces: the front shows when the back showed, then the back shows when the front is hidden.</summary>
    internal void RevealBack()
    {
        if (front == null || back == null) return;
        front.SetActive(back.ActiveSelf);
        back.SetActive(!front.ActiveSelf);
    }

    /// <summary>Moves from the current position to <paramref name="endPos"/> in <paramref name="value"/> seconds.</summary>
    public IEnumerator TranslateTo(RectTransform thisTransform, Vector3 endPos, float value)
    {
        yield return Translation(thisTransform, thisTransform.Position, endPos, value);
    }

    /// <summary>Moves from <paramref name="startPos"/> to <paramref name="endPos"/> in <paramref name="value"/> seconds with smoothstep easing.</summary>
    public IEnumerator Translation(RectTransform thisTransform, Vector3 startPos, Vector3 endPos, float value) =>
        Easing.Glide(Device.Time, thisTransform, startPos, endPos, Easing.SafeRate(1f / value));

    /// <summary>
    /// The flip: turns by <paramref name="degrees"/> over <paramref name="time"/> seconds, swaps the faces once
    /// at 80° about y and turns back; ends when the card stands unturned again.
    /// </summary>
    public IEnumerator Rotation(RectTransform thisTransform, Vector3 degrees, float time)
    {
        var start = thisTransform.LocalRotation;
        var end = start * Easing.FromEulerDegrees(degrees);
        float rate = 1f / time;
        float t = 0;
        bool swapped = false;
        isFlipping = true;
        while (t < 1f)
        {
            t = Easing.Advance(t, Device.Time.DeltaTime, rate);
            thisTransform.LocalRotation = Easing.Slerp(start, end, t);
            float y = Easing.EulerY(thisTransform.LocalRotation);
            if (y <= 0) t = 1;
            // One swap a flip: a backward turn reads just under 360 for several frames, and swapping on each
            // would leave the face to the frame timing, different from one computer to the next.
            if (!swapped && CheckIfAngleBigEnough(y))
            {
                RevealBack();
                rate = -1f / time;
                swapped = true;
            }
            yield return null;
        }
        Device.Log.Info("Done Flipping");
        isFlipping = false;
    }

    /// <summary>True from 80° on: the moment the faces swap.</summary>
    public bool CheckIfAngleBigEnough(float angleY) => angleY >= 80f;
}
