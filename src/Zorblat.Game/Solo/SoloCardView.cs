/*
 * Fills a puzzle card's texts and deck colours, opens its clue banner and slides the card away.
 * Fill puts one puzzle's data into the scene objects held in the fields; ShowTheFrontClue and
 * DiscardTheCard then act on that same card, the slide running as a step spread over frames.
 */
using System.Collections;
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Solo;

/// <summary>The puzzle's card: the nonsense phrase, its deck and category, and a clue banner over the front.</summary>
public sealed class SoloCardView : Component, ISoloCardView
{
    /// <summary>Seconds the card takes to fly off screen.</summary>
    public const float DISCARD_SECONDS = 1f;

    public Text frontText = null!;
    public Text answerText = null!;
    public Text hintText = null!;
    public Text packName = null!;
    public Text categoryName = null!;
    public Image lineImage = null!;
    public Image packImage = null!;
    public SceneObject frontClue = null!;
    public Text frontClueText = null!;

    public void Fill(string zorblat, string answer, string hint, string category, string packTitle, Color packColor, Sprite? packSprite)
    {
        frontText.Content = RichText.Escape(zorblat);
        answerText.Content = RichText.Escape(answer);
        hintText.Content = RichText.Escape(hint);
        categoryName.Content = RichText.Escape(category);
        packName.Content = RichText.Escape(packTitle);
        packName.Color = packColor;
        lineImage.Color = packColor;
        packImage.Sprite = packSprite;
        // Hides the image for a deck without a sprite.
        packImage.Enabled = packSprite != null;
    }

    public void ShowTheFrontClue(string newText)
    {
        frontClueText.Content = RichText.Escape(newText);
        frontClue.SetActive(true);
    }

    /// <summary>
    /// The target is a position, not an offset: a card at x = 200 also drifts to x = 0.
    /// </summary>
    public void DiscardTheCard() => StartStep(FlyTo(new Vector3(0, -1000, 0), DISCARD_SECONDS));

    private IEnumerator FlyTo(Vector3 end, float seconds)
    {
        var start = Transform.Position;
        for (float t = 0; t < 1f;)
        {
            // The cap at 1 ends the loop with the card exactly on end, however long the last frame
            // was.
            t = Math.Min(1f, t + Device.Time.DeltaTime / seconds);
            // Eases in and out: t = 0.25 gives 0.156, t = 0.5 gives 0.5.
            float u = t * t * (3 - 2 * t);
            Transform.Position = Vector3.Lerp(start, end, u);
            yield return null;
        }
    }
}
