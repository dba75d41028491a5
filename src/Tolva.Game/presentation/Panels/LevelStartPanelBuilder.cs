/*
 * Builds the level start dialog's object tree and stores the parts in the fields of a
 * LevelStartPanel component. Texts that depend on the level start empty, and the panel's own
 * sequence fills them when it is shown. The window holds stars, target, booster bar and play
 * button; the video bar, tutorial, explanation and reward effect hang on the dialog's root
 * instead. Some of the nesting matters, because the panel later moves, fades or resizes these
 * objects through their parents.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The level start dialog's template: stars, target, the pre-game booster bar, price and play, the video bar.</summary>
public static class LevelStartPanelBuilder
{
    static readonly Color kWell = new(0.89f, 0.8f, 0.66f);

    public static GameObject Build(Transform parent)
    {
        // ShowPrice writes a "Coin" sprite tag into the price label, which needs this name to be
        // registered.
        TextSprites.Register("Coin", UISprites.Coin);
        var size = new Vector2(940, 1300);
        var go = Frame(parent, "LevelStartPanel", "Level", size, out var parts, out var skin);
        var window = parts.window;
        // Raised a little so the video bar fits beneath it.
        window.anchoredPosition = new Vector2(0, 110);
        var body = parts.body;
        // The panel's Awake and sequence skip most parts that are null, so a field forgotten below
        // tends to show as a dead button or an empty label and not as an error.
        var p = go.AddComponent<LevelStartPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_panelSkin = skin;
        p.m_titleLabel = parts.title;

        // The best stars, the middle one higher and larger.
        var row = UIBuild.Rect(body, "Stars", anchor: kTop, size: new Vector2(600, 200), position: new Vector2(0, -95));
        // The three arrays run in parallel, one entry per star from left to right: the middle one
        // sits 30 higher, is 185 wide instead of 150, and is not tilted.
        var starPos = new[] { new Vector2(-190, -10), new Vector2(0, 20), new Vector2(190, -10) };
        var starSize = new[] { 150f, 185f, 150f };
        var starRot = new[] { 12f, 0f, -12f };
        for (int i = 0; i < 3; i++)
        {
            var star = Picture(row, "Star" + i, PanelArt.Get("star_slot"), size: new Vector2(starSize[i], starSize[i]), pos: starPos[i]);
            star.transform.localRotationZ = starRot[i];
            // The order in this list is the order of lighting: a rate of 1 lights the left star.
            p.m_starBar.starImages.Add(star);
        }
        // StarRowCo hides and shows the row as a whole, so the stars must stay its children.
        p.m_starBar.row = row.gameObject;
        p.m_starBar.starOnSprite = PanelArt.Get("star");
        p.m_starBar.starOffSprite = PanelArt.Get("star_slot");
        p.m_starBar.starOffSprite_Hard = LevelStartArt.HardStarOff;

        // The target in a well.
        var well = UIBuild.Image(body, "TargetWell", anchor: kTop, size: new Vector2(760, 140), position: new Vector2(0, -265), color: kWell, sprite: UISprites.Inset);
        // Decoration that must not catch taps meant for something else.
        well.raycastTarget = false;
        var target = UIBuild.Label(well.transform, "Target", "", fontSize: 62, anchor: kCentre, size: new Vector2(700, 120), position: Vector2.Zero, color: kBrown);
        // The text is set later and its length varies with the language, so it is fitted to the
        // box.
        target.bestFit = true;
        p.m_targetLabel = target;

        // "Select boosters" in a pill, the explanation button beside it.
        var pill = UIBuild.Image(body, "SelectBoostersPill", anchor: kCentre, size: new Vector2(600, 90), position: new Vector2(-40, 140), color: new Color(0.55f, 0.36f, 0.2f), sprite: UISprites.RoundedPanel);
        pill.raycastTarget = false;
        // The label must remain a direct child of the pill: SelectBoostersCo finds the pill as the
        // label's parent and sets its width to the drawn text plus 100.
        var select = Outlined(UIBuild.Label(pill.transform, "SelectBoosters", "", fontSize: 46, anchor: kCentre, size: new Vector2(520, 80), position: Vector2.Zero, color: Color.white), 2f);
        select.bestFit = true;
        p.m_selectBoostersLabel = select;
        var introImg = UIBuild.Image(body, "BoosterIntroButton", anchor: kCentre, size: new Vector2(96, 96), position: new Vector2(320, 140), color: kBlue, sprite: UISprites.Disc);
        Outlined(UIBuild.Label(introImg.transform, "Mark", "?", fontSize: 64, anchor: kCentre, size: new Vector2(96, 96), position: new Vector2(0, 2), color: Color.white), 3f);
        var introButton = introImg.gameObject.AddComponent<Button>();
        introButton.targetGraphic = introImg;
        p.m_boosterIntroButton = introButton;

        var items = new List<PreWarBoosterItemView>();
        // The call receives the empty list to fill; the same list then becomes the panel's
        // m_boosterItems, whose positions are the slots of a SaveContext.
        p.m_preWarBoosterBarTransform = EndPanelTemplates.BuildBoosterBar(body, new Vector2(0, -65), items);
        // Gives permanently checked items this dialog's own mark, the one a video grant leads to.
        foreach (var item in items) item.permanentCheckedSprite = LevelStartArt.VideoGrantedMark;
        p.m_boosterItems = items;

        // Price and play.
        var cost = UIBuild.Label(body, "Cost", "", fontSize: 50, anchor: kCentre, size: new Vector2(600, 70), position: new Vector2(0, -285), color: kBrown);
        // Starts empty; the panel hides it on instantiation, and ShowPrice turns it on when a play
        // costs coins.
        p.m_coinPlayLabel = cost;
        p.m_playButton = UIBuild.GlossyButton(body, "PlayButton", LanguageManager.GetTr("Play"), anchor: kCentre, size: new Vector2(560, 170), position: new Vector2(0, -420), color: kGreen, text: out _, fontSize: 76);

        // This and the next three parts are given the root and not the window, so the window's
        // raise of 110 does not move them.
        p.m_rewardBottomBar = RewardBar(go.transform);
        p.m_preWarBoosterTutorial = Tutorial(go.transform);
        p.m_preWarBoosterIntro = EndPanelTemplates.BuildBoosterIntro(go.transform);
        p.m_rewardToPlayerEffect = RewardEffect(go.transform);
        return go;
    }

    // The video bar under the window: a gift, the offer and a play button.
    static UIPanelRewardBottomBar RewardBar(Transform root)
    {
        // Anchored to the middle of the screen's lower edge. The panel reads this place in Awake
        // as the resting position for its slides.
        var barRt = UIBuild.Rect(root, "RewardBar", anchor: new Vector2(0.5f, 0f), size: new Vector2(940, 200), position: new Vector2(0, 170));
        var skin = barRt.gameObject.AddComponent<PanelSkinManager>();
        // The shadow is 50 wider and higher than the bar, so 25 shows on each side, and it is
        // shifted 14 down.
        UIBuild.Image(barRt, "Shadow", anchor: kCentre, size: new Vector2(990, 250), position: new Vector2(0, -14), color: new Color(0, 0, 0, 0.4f), sprite: UISprites.SoftShadow).raycastTarget = false;
        var back = UIBuild.Image(barRt, "Back", anchor: kCentre, size: new Vector2(940, 200), position: Vector2.Zero, color: new Color(0.38f, 0.27f, 0.78f), sprite: UISprites.GlossyButton);
        // Colour 0 is for normal levels and colour 1 for hard ones, the same numbers SequenceCo
        // passes to ChangeSkin.
        AddSkin(skin, back.gameObject.AddComponent<PanelSkinImageColor>(), s => { s.m_image = back; s.m_colors = new[] { new Color(0.38f, 0.27f, 0.78f), new Color(0.72f, 0.2f, 0.3f) }; });

        // Fully transparent: it is not seen, but it gives the gift button a graphic with an area
        // to tap.
        var frame = UIBuild.Image(barRt, "GiftFrame", anchor: kCentre, size: new Vector2(190, 190), position: new Vector2(-355, 10), color: new Color(1, 1, 1, 0));
        var giftButton = frame.gameObject.AddComponent<Button>();
        giftButton.targetGraphic = frame;
        var light = Picture(frame.transform, "Light", PanelArt.Get("rays"), size: new Vector2(250, 250), pos: Vector2.Zero);
        light.color = new Color(1f, 0.9f, 0.5f, 0.7f);
        var gift = Picture(frame.transform, "Gift", PanelArt.Get("gift"), size: new Vector2(160, 160), pos: new Vector2(0, 6));

        var text = Outlined(UIBuild.Label(barRt, "Text", LanguageManager.GetTr("LevelStart_VideoOffer"), fontSize: 44, anchor: kCentre, size: new Vector2(400, 160), position: new Vector2(-40, 4), color: Color.white), 3f);
        text.outlineColor = new Color(0.15f, 0.05f, 0.3f, 0.6f);
        text.bestFit = true;
        // The caption is left empty because the video picture below takes its place.
        var play = UIBuild.GlossyButton(barRt, "PlayVideoButton", "", anchor: kCentre, size: new Vector2(230, 150), position: new Vector2(320, 6), color: kGreen, text: out _, fontSize: 56f);
        Picture(play.transform, "Video", EndPanelArt.Video, size: new Vector2(110, 110), pos: new Vector2(0, 4));

        var bar = barRt.gameObject.AddComponent<UIPanelRewardBottomBar>();
        // RewardBarRoot prefers this field, so it names the object that is slid in and out.
        bar.m_transform = barRt;
        bar.m_playButton = play;
        bar.m_giftFrameButton = giftButton;
        bar.m_giftBox = gift.gameObject;
        bar.m_lightTransform = light.transform;
        bar.m_panelSkin = skin;
        bar.m_videoPage = LevelStartPanel.kVideoPage;
        // Stays hidden until the panel's sequence finds a video to offer.
        barRt.gameObject.SetActive(false);
        return bar;
    }

    // The bar's tutorial: a dark screen the bar is lifted onto, an explanation pointing up at it, and continue.
    static LevelStartPanel.PreWarBoosterTutorial Tutorial(Transform root)
    {
        // Holds the darkness and the explanation, and for the length of the tutorial also the
        // booster bar, which the panel moves in here.
        var content = UIBuild.Fill(root, "PreWarBoosterTutorial");
        var bg = content.gameObject.AddComponent<Image>();
        // Starts transparent; the tutorial fades it to 0.8 and back.
        bg.color = new Color(0, 0, 0, 0);
        // The height is provisional: PlaceExplanationUnderBar changes Y to meet the bar and leaves
        // X alone.
        var tell = UIBuild.Rect(content, "Tell", anchor: kCentre, size: new Vector2(860, 420), position: new Vector2(0, -300));
        // One group over the explanation lets its face, pointer and button fade together, apart
        // from the background and the bar.
        var group = tell.gameObject.AddComponent<CanvasGroup>();
        var pointer = Picture(tell, "Pointer", UISprites.Disc, size: new Vector2(70, 70), pos: new Vector2(0, 195), anchor: kCentre);
        pointer.rectTransform.localRotationZ = 45f;
        // An invisible marker for measuring. The pointer's centre is at 195 and its half height is
        // 35, so its top is about 230, and the marker at 228 sits just inside.
        var tipRt = UIBuild.Rect(tell, "PointerTip", anchor: kCentre, size: new Vector2(4, 4), position: new Vector2(0, 228));
        var face = UIBuild.Image(tell, "Face", anchor: kCentre, size: new Vector2(860, 380), position: Vector2.Zero, color: new Color(1f, 0.98f, 0.92f), sprite: UISprites.RoundedPanel);
        face.raycastTarget = false;
        var say = UIBuild.Label(face.transform, "Text", LanguageManager.GetTr("PreWar_Tutorial"), fontSize: 48, anchor: kTop, size: new Vector2(780, 170), position: new Vector2(0, -105), color: kBrown);
        say.bestFit = true;
        var next = UIBuild.GlossyButton(face.transform, "ContinueButton", LanguageManager.GetTr("Continue"), anchor: new Vector2(0.5f, 0f), size: new Vector2(400, 130), position: new Vector2(0, 95), color: kGreen, text: out _, fontSize: 60);
        // Inactive until the tutorial runs; otherwise the full-size background would lie over the
        // dialog.
        content.gameObject.SetActive(false);
        return new LevelStartPanel.PreWarBoosterTutorial
        {
            backgroundImage = bg,
            tellTransform = tell,
            tellPointTransform = tipRt,
            contentTransform = content,
            continueButton = next,
            uiCanvasGroup = group,
        };
    }

    static RewardBoosterToPlayerEffect RewardEffect(Transform root)
    {
        var layer = UIBuild.Fill(root, "RewardBoosterToPlayer");
        var dimRt = UIBuild.Fill(layer, "Dim");
        var dim = dimRt.gameObject.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.03f, 0.12f, 0.7f);
        // The darkness is just for show and lets taps through; the panel's busy flag is what
        // blocks answers during the reward.
        dim.raycastTarget = false;
        // A group of its own lets the effect fade the darkness without fading the icon, which is
        // its sibling.
        var dimGroup = dimRt.gameObject.AddComponent<CanvasGroup>();
        var icon = Picture(layer, "Icon", EndPanelArt.AddBubble, size: new Vector2(170, 170), pos: new Vector2(0, 200));
        var fx = layer.gameObject.AddComponent<RewardBoosterToPlayerEffect>();
        fx.m_iconImage = icon;
        fx.m_backgroundCanvas = dimGroup;
        return fx;
    }
}
