using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.TeamGame;

/// <summary>A player's name token in their team's area, in the team's colour.</summary>
public sealed class MyPlayerData : Component
{
    /// <summary>Kept for the token's shape; nothing reads it.</summary>
    public string uniqueUserID = "";
    public int actorNo;
    public Text? username;
    public string TeamName = "";

    protected override void Start()
    {
        if (TeamColors.ForName(TeamName) is { } colour) SetOutlineColor(colour);
    }

    /// <summary>Colours the token's image.</summary>
    public void SetOutlineColor(Color colour)
    {
        if (Owner.GetComponent<Image>() is { } image) image.Color = colour;
    }
}
