using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

/// <summary>Shows its element, the snow effect, while the snow setting is on and hides it otherwise.</summary>
public sealed class ParticleController : Component
{
    /// <summary>Reads the snow setting; the scene binds it to the card data service. Off until bound.</summary>
    public Func<bool> SnowSetting { get; set; } = () => false;

    // The element follows the setting from the moment it starts; the scene calls ChangeState again when settings arrive.
    protected override void Start() => ChangeState();

    /// <summary>Shows its own element when the snow setting is true, hides it otherwise.</summary>
    public void ChangeState() => Owner.SetActive(SnowSetting());
}
