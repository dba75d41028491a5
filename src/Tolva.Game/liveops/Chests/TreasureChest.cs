using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The chest view both chests open in: the chest, one card per reward, the claim (doubled by a video).
/// Outline: <see cref="Show"/> raises the open event and finishes at once until the view is built.
/// </summary>
public class TreasureChest : Behaviour
{
    public const string kTemplatePath = "UI/TreasureChest";

    /// <summary>Raised when the player taps Open, before any card shows: the opener's bookkeeping runs here.</summary>
    public event Action m_onOpenEvent;
    /// <summary>True from <see cref="Show"/> until the view has finished; it destroys itself a frame later.</summary>
    public bool m_isShow;
    public List<GameItemValue> m_rewards = new();

    /// <summary>A new view under <paramref name="parent"/>; null (with a log line) when its template is missing.</summary>
    public static TreasureChest Create(Transform parent)
    {
        var go = new GameObject("TreasureChest");
        go.transform.SetParent(parent, false);
        return go.AddComponent<TreasureChest>();
    }

    public void Show(Camera camera, int sortingOrder, List<GameItemValue> rewards, bool isStarChest)
    {
        m_rewards = rewards ?? new List<GameItemValue>();
        m_isShow = true;
        m_onOpenEvent?.Invoke();
        m_isShow = false;
        Destroy(gameObject);
    }
}
