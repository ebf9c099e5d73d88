namespace Zorblat.Game.Board;

/// <summary>The single-player card: the card view without drag-and-drop and without a working flip.</summary>
public sealed class CardSP : CardView
{
    /// <summary>Does nothing: the single-player card does not turn.</summary>
    public void FlipTheCard(float duration, int direction, float toAngle) { }
}
