using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The harvest dialog's template: the pot of coins, the amount, collect, and the double-for-a-video offer.</summary>
public static class HarvestPanelBuilder
{
    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "HarvestPanel", "Harvest_Title", new Vector2(860, 1080), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(460, 460), new Vector2(0, 200), new Color(1f, 0.9f, 0.5f, 0.6f));
        Picture(body, "Pot", DailyArt.Get("coin_pot"), size: new Vector2(300, 300), pos: new Vector2(0, 200));
        Body(body, "Text", LanguageManager.GetTr("Harvest_Body"), size: 50, anchor: kCentre, box: new Vector2(740, 80), pos: new Vector2(0, 10)).bestFit = true;
        var amount = UIBuild.Rect(body, "Amount", anchor: kCentre, size: new Vector2(400, 110), position: new Vector2(0, -90));
        Picture(amount, "Coin", UISprites.Coin, size: new Vector2(96, 96), pos: new Vector2(-110, 0));
        var coinLabel = Outlined(UIBuild.Label(amount, "Coins", "0", fontSize: 72, anchor: kCentre, size: new Vector2(240, 100), position: new Vector2(60, 0), color: new Color(1f, 0.84f, 0.25f)));
        coinLabel.bestFit = true;

        var collect = UIBuild.GlossyButton(body, "CollectButton", LanguageManager.GetTr("Collect"), anchor: new Vector2(0.5f, 0f), size: new Vector2(330, 150), position: new Vector2(-180, 100), color: kGreen, text: out var collectText, fontSize: 60f);
        collectText.bestFit = true;
        var video = UIBuild.Rect(body, "VideoOffer", anchor: new Vector2(0.5f, 0f), size: new Vector2(330, 150), position: new Vector2(180, 100));
        var videoButton = UIBuild.GlossyButton(video, "VideoButton", LanguageManager.GetTr("Harvest_Double"), anchor: kCentre, size: new Vector2(330, 150), position: Vector2.Zero, color: kOrange, text: out var videoText, fontSize: 56f);
        videoText.bestFit = true;
        videoText.rectTransform.sizeDelta = new Vector2(200, 100);
        videoText.rectTransform.anchoredPosition = new Vector2(40, 0);
        Picture(videoButton.transform, "Video", ItemIcons.Video, size: new Vector2(80, 80), pos: new Vector2(-110, 0));

        var p = go.AddComponent<HarvestPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_collectButton = collect;
        p.m_videoTransform = video;
        p.m_videoButton = videoButton;
        p.m_coinLabel = coinLabel;
        return go;
    }
}
