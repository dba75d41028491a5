/*
 * Builds two sections over the same body area, the star rating and the feedback request, and wires
 * their controls into a RateRequestPanel. Only the rating section starts active. The stars are
 * created in a loop and given to a RateStarBar, which handles their clicks and sprites.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The rating dialog's template: the star row and the rate button, and the feedback section behind it.</summary>
public static class RateRequestPanelBuilder
{
    public const int kStars = 5;

    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "RateRequestPanel", "RateTitle", new Vector2(880, 900), out var parts, out _);
        var body = parts.body;

        var rate = UIBuild.Rect(body, "RateSection", kCentre, body.rect.size, Vector2.Zero);
        Body(rate, "Text", LanguageManager.GetTr("RateBody"), size: 48, anchor: kTop, box: new Vector2(740, 150), pos: new Vector2(0, -100));
        var row = UIBuild.Rect(rate, "Stars", kCentre, new Vector2(760, 160), new Vector2(0, 20));
        var bar = row.gameObject.AddComponent<RateStarBar>();
        bar.m_starOnSprite = PanelArt.Get("star");
        bar.m_starOffSprite = PanelArt.Get("star_slot");
        for (int i = 0; i < kStars; i++)
        {
            // Centres the row on its middle star: with five stars the x offsets are -300, -150, 0,
            // 150 and 300. At 140 wide each, neighbours are 10 apart and the row spans 740 of its
            // 760.
            var img = UIBuild.Image(row, "Star" + i, kCentre, new Vector2(140, 140), new Vector2((i - (kStars - 1) * 0.5f) * 150f, 0), Color.white, bar.m_starOffSprite);
            img.preserveAspect = true;
            var item = img.gameObject.AddComponent<RateStarItem>();
            // Counted from 0; RateStarBar adds 1 to get the star count, so index 4 means five
            // stars.
            item.m_index = i;
            item.m_starImage = img;
            item.m_button = img.gameObject.AddComponent<Button>();
            item.m_button.targetGraphic = img;
            // The order of this list is the order in which the bar lights its stars.
            bar.m_starItems.Add(item);
        }
        var rateButton = UIBuild.GlossyButton(rate, "RateButton", LanguageManager.GetTr("Rate"), anchor: new Vector2(0.5f, 0f), size: new Vector2(400, 150), position: new Vector2(0, 90), color: kGreen, text: out _, fontSize: 64f);

        var feedback = UIBuild.Rect(body, "FeedbackSection", kCentre, body.rect.size, Vector2.Zero);
        Picture(feedback, "Heart", PanelArt.Get("heart_broken"), size: new Vector2(170, 170), pos: new Vector2(0, 130));
        Body(feedback, "Text", LanguageManager.GetTr("FeedbackBody"), size: 48, anchor: kCentre, box: new Vector2(740, 150), pos: new Vector2(0, -40));
        var feedbackButton = UIBuild.GlossyButton(feedback, "FeedbackButton", LanguageManager.GetTr("Feedback"), anchor: new Vector2(0.5f, 0f), size: new Vector2(480, 150), position: new Vector2(0, 90), color: kBlue, text: out var fbText, fontSize: 56f);
        // Lets the label shrink when a translation is too long for the button.
        fbText.bestFit = true;
        // Hidden at first because it covers the same area as the rating section.
        feedback.gameObject.SetActive(false);

        var p = go.AddComponent<RateRequestPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_rateSection = rate.gameObject;
        p.m_feedbackSection = feedback.gameObject;
        p.m_rateButton = rateButton;
        p.m_feedBackButton = feedbackButton;
        p.m_starBar = bar;
        return go;
    }
}
