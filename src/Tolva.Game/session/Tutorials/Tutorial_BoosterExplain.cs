using Tolva.Engine;
using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A booster's lesson: the highlight opens over its button, which is unlocked for this level; a press inside the
/// highlight uses the booster once, free (the manager put it into unlimited mode).
/// </summary>
public class Tutorial_BoosterExplain : Tutorial_SwapBubble
{
    public Text m_descLabel;

    InventoryBooster Booster => m_data as InventoryBooster;

    public override void OnShow()
    {
        var booster = Booster;
        if (booster == null)
        {
            Debug.LogError("Booster lesson without a booster; it ends at once");
            Complete();
            return;
        }
        var term = "Tutorial_ExplainBooster_" + booster.m_boosterName;
        var text = LanguageManager.GetTr(term);
        if (m_descLabel != null && text != term) m_descLabel.text = text;
        base.OnShow();
    }

    protected override Vector3 Target()
    {
        var view = Booster.m_boosterView;
        return view != null && view.m_dropTargetTransform != null ? view.m_dropTargetTransform.position : Booster.transform.position;
    }

    protected override void PlaceFinger(Vector3 target)
    {
        if (target.X < 1f) SetFinger(target + new Vector3(0.5f, 0.2f, 0f), false);
        else SetFinger(target + new Vector3(-0.5f, 0.2f, 0f), true);
        Booster.UnLockCurrentLevel();
    }

    protected override void OnPressed() => m_bubbleGame.UseBoosterBeforeGameStart(Booster);

    protected override bool CanAct() => !m_bubbleGame.IsBusy();
}
