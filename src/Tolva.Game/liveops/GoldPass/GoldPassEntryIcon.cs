using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The gold pass's home-page icon: progress inside the current pass level; flying bubbles land on it.</summary>
public class GoldPassEntryIcon : LevelMapEntryIcon
{
    public Text m_progressLabel;
    public Image m_progressFillImage;
    /// <summary>Optional: played when a pass level is reached.</summary>
    public ParticleSystem m_levelUpPS;
    /// <summary>Optional: played when a bubble lands.</summary>
    public ParticleSystem m_dropPS;
    public Transform m_dropTargetTransform;

    /// <summary>The bar and the count from the context's season, then the red dot; nothing without a season.</summary>
    public virtual void UpdateState(LevelMapContext context)
    {
        var activity = context?.goldPassActivity;
        if (activity == null) return;
        var (shown, need, _) = activity.GetProgress();
        SetLabel(shown, need);
        SetProgress(shown, need);
        UpdateRedDotVisibility(context);
    }

    public override void UpdateRedDotVisibility(LevelMapContext context)
    {
        var activity = context?.goldPassActivity;
        m_redDotView?.Show(activity != null && activity.HasUnclaimLevel());
    }

    public void SetLabel(int cur, int max)
    {
        if (m_progressLabel != null) m_progressLabel.text = cur + "/" + max;
    }

    /// <summary>The bar's fill: cur / max within 0..1 (full for a level that needs nothing).</summary>
    public virtual void SetProgress(int cur, int max) => SetFill(max > 0 ? (float)cur / max : 1f);

    public void SetFill(float fraction)
    {
        if (m_progressFillImage != null) m_progressFillImage.fillAmount = Math.Clamp(fraction, 0f, 1f);
    }

    public static GoldPassEntryIcon Build(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<GoldPassEntryIcon>(parent, "GoldPassEntryIcon", "gift", anchor, pos, out var label);
        var bar = UIBuild.Image(icon.transform, "Bar", new Vector2(0.5f, 0f), new Vector2(200, 44), new Vector2(0, -8), new Color(0, 0, 0, 0.45f), UISprites.RoundedPanel);
        bar.raycastTarget = false;
        var fill = UIBuild.Image(bar.transform, "Fill", DialogLook.kCentre, new Vector2(192, 36), Vector2.Zero, new Color(0.98f, 0.76f, 0.18f), UISprites.RoundedPanel);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        label.transform.SetParent(bar.transform, false);
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = DialogLook.kCentre;
        label.rectTransform.anchoredPosition = Vector2.Zero;
        label.rectTransform.sizeDelta = new Vector2(190, 44);
        label.fontSize = 32;
        icon.m_progressLabel = label;
        icon.m_progressFillImage = fill;
        icon.m_dropTargetTransform = icon.transform;
        return icon;
    }
}
