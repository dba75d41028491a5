/*
 * Links the player's input, the turret and the turn engine with the score, the HUD and the booster
 * bar. OnPlayerAim has the turret shoot, OnShootBubble counts the shot and passes it to the bubble
 * system, StartPlayerBubbleMove starts the flight, and OnRoundCompleted decides between a win, a
 * refill and running out of bubbles. The remaining members are mostly short forwards. HUD and
 * booster bar may be missing and are tested for null, while the forwards to the turret and the
 * bubble system expect them to exist.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>
    /// Reused by NextOtherColor to avoid a new array per call; its content holds only until the
    /// next call.
    /// </summary>
    readonly byte[] m_ignoreOne = new byte[1];

    /// <summary>
    /// A part that does not exist counts as idle.
    /// </summary>
    public bool IsBusy() =>
        (m_bubbleSystem != null && m_bubbleSystem.IsBusy()) || (m_bubbleMovement != null && m_bubbleMovement.IsRunning()) || (m_turret != null && m_turret.IsBusy());

    public bool CanTurretShootBubble() => m_gameContext.gameIsStarted && !m_gameContext.gameIsPaused;

    public void OnPlayerAim(InputData inputData)
    {
        var front = m_turret != null ? m_turret.GetReadyShootBubbleDef() : null;
        // A shot needs a bubble ready in the turret, a valid direction, a resting board and a game
        // that is neither paused nor completed. With the pointer down this only aims; the same
        // conditions with the pointer up fire.
        bool canShoot = front != null && inputData.goodShoot && !IsBusy() && !m_gameContext.gameIsPaused && !m_gameContext.gameIsCompleted;
        bool aiming = inputData.isDown && canShoot;
        if (!inputData.isDown && canShoot)
        {
            m_turret.ShootBubble(inputData.dir);
            if (UIAutomationLog.s_enabled) Debug.Log("[ui] BubbleGame shot");
        }
        // Falls back to 0 as soon as aiming stops. Preview and dimming need more than 0.1 seconds,
        // so a quick tap shoots without a flicker; with frames of 0.04 seconds they start on the
        // third.
        m_aimDuration = aiming ? m_aimDuration + Time.deltaTime : 0f;
        if (m_hud != null) m_hud.SetTopBarAlpha(aiming && m_aimDuration > 0.1f ? 0.2f : 1f);
        OnAimPreview(inputData, aiming && m_aimDuration > 0.1f, front);
    }

    partial void OnAimPreview(InputData inputData, bool show, BubbleDef bubbleToShoot);

    public void OnShootBubble(BubbleView bubbleView, bool isBooster, bool isEnergyBooster, Vector2 dir)
    {
        // Shots paid by a charge are counted apart, because m_usePlayerBoosterCount goes into the
        // booster price and a charged shot should leave it alone.
        if (!isBooster) m_levelStatistic.m_shootColorBubbleCount++;
        else if (isEnergyBooster) m_levelStatistic.m_useEneryBoosterCount++;
        else m_levelStatistic.m_usePlayerBoosterCount++;
        m_inGameCollectionStatistic.CollectShootBubble(bubbleView.m_def);
        m_bubbleSystem.ShootPlayerBubble(bubbleView, dir);
        if (bubbleView is ColorBubbleView cv && m_trailController != null) m_trailController.AddTrail(cv);
        AudioManager.PlayShoot();
    }

    public void OnPlayerBubbleMoveCompleted(PlayerBubble playerBubble)
    {
        m_bubbleSystem.EndPlayerBubbleMove(playerBubble);
        if (playerBubble.bubbleView is ColorBubbleView cv && m_trailController != null) m_trailController.RemoveTrail(cv);
    }

    public void OnRoundCompleted()
    {
        if (m_gameContext.gameIsCompleted) return;
        // A target that is already marked complete stays so; otherwise a remaining count of 0
        // completes it.
        if (!m_gameTarget.m_isTargetCompleted) m_gameTarget.m_isTargetCompleted = m_gameTarget.GetCount() == 0;
        int left = m_turret.GetBubbleCount();
        if (m_hudButtons != null && !m_gameTarget.m_isTargetCompleted) m_hudButtons.UpdateAddBubbleWithVideoButtonState();
        // Tested before the bubble count, so reaching the target with the last bubble is a win and
        // not a loss.
        if (m_gameTarget.m_isTargetCompleted)
        {
            m_lastLevelWon = true;
            OnTargetCompleted();
        }
        else if (left > 0)
        {
            m_turret.FillSlots();
            // Needs exactly 5: a round that goes from 6 to 4 shows no hint. The flag keeps it from
            // showing again when bubbles are added and the count returns to 5.
            if (left == 5 && !m_isFiveBubblesLeftHint)
            {
                m_isFiveBubblesLeftHint = true;
                if (m_hud != null) m_hud.ShowFiveBubblesLeftHint();
            }
        }
        else
        {
            m_lastLevelWon = false;
            OnOutOfBubble();
        }
    }

    public int ScoreToStar()
    {
        int score = m_bubbleSystem.m_scoreController.score;
        var scores = m_gameContext.levelDef != null ? m_gameContext.levelDef.scores : null;
        int stars = 0;
        // Stops at the first threshold not reached, so the scores have to be in ascending order.
        // With 100, 200 and 300, a score of 200 gives 2 stars and 199 gives 1; without a level or
        // scores the result is 0.
        if (scores != null)
            for (int i = 0; i < scores.Length && score >= scores[i]; i++) stars++;
        return Math.Clamp(stars, 0, 3);
    }

    // The turn engine's hooks.
    public BubbleGameContext gameContext => m_gameContext;

    public void StartPlayerBubbleMove(PlayerBubble shot, Vector2 dir) => m_bubbleMovement.StartMove(shot, dir);

    public bool isTargetCompleted => m_gameTarget.m_isTargetCompleted;
    public void CheckTargetComplete() => m_gameTarget.CheckTargetComplete();
    public void TriggerTargetChanged() => m_gameTarget.TriggerTargetChanged();

    public byte NextOtherColor(bool filter, bool onlyVisualColor, int ignoreColor)
    {
        var q = m_turret.m_shootBubbleQueue;
        // An empty picker is filled first, from the level's colours or, when there are none, with
        // colour 1 alone, so there is something to draw from.
        if (q.m_otherColorPicker.m_data.Count == 0) q.SetRandomColor(m_turret.m_levelColors.Count > 0 ? m_turret.m_levelColors : new List<byte> { 1 });
        // Zero or less means that no colour is left out.
        if (ignoreColor <= 0) return q.NextOtherColor(filter, onlyVisualColor, null);
        m_ignoreOne[0] = (byte)ignoreColor;
        return q.NextOtherColor(filter, onlyVisualColor, m_ignoreOne);
    }

    public void AddPlayerColorBubble(int count) => m_turret.m_shootBubbleQueue.AddPlayerColorBubble(count);
    public int DecreasePlayerBubble(int count, bool fromQueue) => m_turret.m_shootBubbleQueue.DecreasePlayerBubble(count, true);
    public void TickTurret() => m_turret.Tick();
    public void RemoveLastSlot() => m_turret.RemoveLastSlot();
    public void OnBoardColorChanged() => m_turret.OnBoardColorChanged();
    public Vector3 GetSlotPosition(int index) => m_turret.GetSlotPosition(index);
    public void UpdateComboRewardBooster(bool up)
    {
        // The combo text appears only on the way up, while the booster bar is told of both
        // directions.
        if (m_hud != null && up) m_hud.ShowCombo(m_bubbleSystem.GetCombo());
        if (m_boosterManager != null) m_boosterManager.UpdateComboRewardBooster(up);
    }
    public bool CollectDroppedBubble(OnBoardBubble bubble) => m_boosterManager != null && m_boosterManager.CollectBubble(bubble);
    public void CollectOnBoardBubble(BubbleDef def) => m_inGameCollectionStatistic.CollectOnBoardBubble(def);
    /// <summary>
    /// Without a HUD the stars fly to the middle of the top edge of the world bounds.
    /// </summary>
    public Vector3 GetStarPosition(int starIndex) => m_hud != null ? m_hud.GetStarPosition(starIndex) : new Vector3(0, m_stage.m_worldBounds.max.Y, 0);
    public void LightenStar(int starIndex, float starWidth) { if (m_hud != null) m_hud.LightenStar(starIndex); }
    public Vector3 GetGemDropPoint() => m_hud != null ? m_hud.GetGemDropPoint() : new Vector3(0, m_stage.m_worldBounds.max.Y, 0);
    public void UpdateTargetView() { if (m_hud != null) m_hud.UpdateTarget(); }
    public float boardWorldTop => m_stage.m_boardWorldBounds.max.Y;
    public float topBarBottom => m_hud != null ? m_hud.GetTopBarBottom() : m_stage.m_worldBounds.max.Y;
    public float zeroRowWorldPositionY => m_stage.m_zeroRowWorldPositionY;
}
