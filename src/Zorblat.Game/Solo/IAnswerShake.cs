namespace Zorblat.Game.Solo;

/// <summary>Shakes the answer area when a full answer is wrong.</summary>
public interface IAnswerShake
{
    void Shake();
}
