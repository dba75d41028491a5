using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The reward overlay: dims the screen, shows the reward's icon, slides in the player's counters, may offer to
/// double the grants for a video, flies the items into their counters, applies them, saves and removes itself.
/// </summary>
public sealed class GameItemCollectEffect : Behaviour
{
    public const string kTemplatePath = "UI/GameItemCollectEffect";

    public bool m_isShow;
    public event Action m_onShowDoubleVideoEvent;
    public event Action m_onClickDoubleVideoEvent;

    public void Setup(Camera camera, int sortingOrder, string videoPage = "") { }

    public void SetDefaultIsDoubleReward() { }

    public void Collect(List<GameItemValue> gameItems, Transform iconTransform, float iconTargetScale, bool showDoubleChoise) { }

    public static Transform CreateIconObject(Image image) => null;

    public static Transform CombineIcon(List<Transform> icons) => null;
}
