using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;

namespace Zorblat.Game.Scenes.Start;

/// <summary>
/// The deck picker's reload control. A run whose settings never arrived has no catalogue and starts no fetch of
/// its own, so while none is loaded the picker offers this in place of its count lines; it fetches the backup address.
/// </summary>
public sealed class CatalogueReload : Component
{
    public Button? reloadButton;
    public Text? decksAmount;
    public Text? cardsAmount;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    /// <summary>The button's handler: fetches the catalogue again from the backup address.</summary>
    public void Reload() => CardDataSingleton.CD?.ReloadData();

    private void Follow()
    {
        bool missing = CardDataSingleton.CD is { jsonNode: null };
        Show(reloadButton, missing);
        Show(decksAmount, !missing);
        Show(cardsAmount, !missing);
    }

    private static void Show(Component? widget, bool shown)
    {
        if (widget != null && widget.Owner.ActiveSelf != shown) widget.Owner.SetActive(shown);
    }
}
