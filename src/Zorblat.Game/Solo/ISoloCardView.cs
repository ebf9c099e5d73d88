using Zorblat.Engine.UI;

namespace Zorblat.Game.Solo;

/// <summary>The single-player card on screen.</summary>
public interface ISoloCardView
{
    /// <summary>Fills the card's texts and tints it with its deck's colour.</summary>
    void Fill(string zorblat, string answer, string hint, string category, string packTitle, Color packColor, Sprite? packSprite);

    /// <summary>Shows a text over the card's front.</summary>
    void ShowTheFrontClue(string newText);

    /// <summary>Throws the card off screen.</summary>
    void DiscardTheCard();
}
