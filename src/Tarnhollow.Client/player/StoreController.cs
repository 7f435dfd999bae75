using System.Globalization;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

// The store beside the hero collection: a panel with the three material counters and a shelf, shown and hidden.
public sealed class StoreController : Component
{
    public static StoreController? instance => Singleton<StoreController>.instance;

    public GameObject? parentContainerGO;
    public GameObject? storeItemParent;
    public Text? textRootbeer;
    public Text? textHamburger;
    // The third material, shown as the collection shows it, so the store does not leave one out.
    public Text? textNoodles;
    public int countRootbeer;
    public int countHamburger;
    public int countNoodles;

    /// <summary>
    /// False as well when no panel is set.
    /// </summary>
    public bool IsShown => parentContainerGO is { ActiveSelf: true };

    protected override void Awake() => Singleton<StoreController>.Claim(this, keepAcrossScenes: false);

    public void ShowStore(bool show)
    {
        parentContainerGO?.SetActive(show);
        if (!show) return;
        if (textRootbeer != null) textRootbeer.Value = countRootbeer.ToString(CultureInfo.InvariantCulture);
        if (textHamburger != null) textHamburger.Value = countHamburger.ToString(CultureInfo.InvariantCulture);
        if (textNoodles != null) textNoodles.Value = countNoodles.ToString(CultureInfo.InvariantCulture);
    }
}
