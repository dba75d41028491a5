using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.MainViewNS;

namespace Tolva;

/// <summary>
/// Newly won stars flying from the home page's play button into the star chest icon.
/// Outline: lands at once until the flight is built.
/// </summary>
public class CollectStarForStarChestEffect : Behaviour
{
    public bool m_isCollecting;

    public static CollectStarForStarChestEffect Create(Transform parent)
    {
        var go = new GameObject("CollectStarForStarChestEffect");
        go.transform.SetParent(parent, false);
        return go.AddComponent<CollectStarForStarChestEffect>();
    }

    public void Collect(Camera camera, int sortingOrder, LevelButton levelButton, int starCount, StarChestEntryIcon chestIcon)
    {
        m_isCollecting = false;
        Destroy(gameObject);
    }
}
