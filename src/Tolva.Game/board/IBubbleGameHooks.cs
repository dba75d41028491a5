using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>
/// What the turn engine asks of the running session and of the session-owned HUD, turret, shoot queue and boosters.
/// The session implements it; <see cref="DefaultBubbleGameHooks"/> stands in until it registers.
/// </summary>
public interface IBubbleGameHooks
{
    BubbleGameContext gameContext { get; }

    /// <summary>Once at the end of every turn.</summary>
    void OnRoundCompleted();

    /// <summary>Flies the shot; the flight reports its stop through <see cref="BubbleSystem.EndPlayerBubbleMove"/>.</summary>
    void StartPlayerBubbleMove(PlayerBubble shot, Vector2 dir);

    bool isTargetCompleted { get; }
    void CheckTargetComplete();
    void TriggerTargetChanged();

    /// <summary>A colour in play other than <paramref name="ignoreColor"/> (0 ignores none).</summary>
    byte NextOtherColor(bool filter, bool onlyVisualColor, int ignoreColor);
    void AddPlayerColorBubble(int count);
    /// <summary>Takes shots away; returns how many could not be taken.</summary>
    int DecreasePlayerBubble(int count, bool fromQueue);

    void TickTurret();
    void RemoveLastSlot();
    void OnBoardColorChanged();
    Vector3 GetSlotPosition(int index);

    void UpdateComboRewardBooster(bool up);
    /// <summary>True when the drop-collect booster takes the landed bubble over.</summary>
    bool CollectDroppedBubble(OnBoardBubble bubble);

    void CollectOnBoardBubble(BubbleDef def);

    Vector3 GetStarPosition(int starIndex);
    void LightenStar(int starIndex, float starWidth);
    Vector3 GetGemDropPoint();
    void UpdateTargetView();

    /// <summary>World height of the top of the visible board area.</summary>
    float boardWorldTop { get; }
    /// <summary>World height of the bottom edge of the HUD's top bar.</summary>
    float topBarBottom { get; }
    /// <summary>World height of the stage's zero row.</summary>
    float zeroRowWorldPositionY { get; }
}
