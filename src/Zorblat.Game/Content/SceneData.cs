using Zorblat.Engine.Audio;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Content;

/// <summary>
/// The start scene's widgets that the card data service writes to, on the object named
/// <see cref="OBJECT_NAME"/>; the scene fills the references.
/// </summary>
public sealed class SceneData : Component
{
    /// <summary>The name of the start scene's object that carries this component.</summary>
    public const string OBJECT_NAME = "SceneData";

    public SceneObject? infoPanel;
    public Text? infoTitle;
    public Text? infoDescription;
    /// <summary>The info panel's one button; its label is its child text.</summary>
    public Button? infoPanelButton;
    /// <summary>Shown beside the info panel's button while a fetch error offers Try Again: the way on without the data.</summary>
    public Button? infoPanelCloseButton;
    /// <summary>The family-friendly checkbox; the scene binds it to <see cref="CardDataSingleton.handleCheckbox"/>.</summary>
    public Toggle? myToggle;
    public bool isFamilyFriendly;
    /// <summary>One decimal digit per selected pack id, ascending, no repeats.</summary>
    public string allSelectedDecks = "";
    public Text? decksAmount;
    public Text? cardsAmount;
    /// <summary>Starts a game with the selection; usable only while a deck is selected.</summary>
    public Button? hostButton;
    public SceneObject? newsPanel;
    public AudioClip? buttonClick;
}
