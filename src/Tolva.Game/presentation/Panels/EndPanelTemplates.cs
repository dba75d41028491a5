/*
 * Builds dialog templates in code and makes them known in two places: the Resources template
 * table, keyed by path, and the scene's panel manager, keyed by panel type. Register does both,
 * while RegisterTemplates does just the first and so can run where there is no manager. The
 * booster bubbles for the revive dialog's reward levels are looked up once and kept in a static
 * field that a ResetRegistry callback clears. The other helpers make small pieces: the ribbon's
 * skin, a count badge and booster sprites.
 */
using System.Collections;
using System.Numerics;
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

public static partial class InGamePanelTemplates
{
    static partial void RegisterEndPanels(ScenePanelManager manager) => EndPanelTemplates.Register(manager);
}

/// <summary>
/// The templates of the dialogs that end a level (revive and lose), the pre-game booster purchase, and the two
/// in-level offers, built in code.
/// </summary>
public static partial class EndPanelTemplates
{

    public static void Register(ScenePanelManager manager)
    {
        // The templates go in first, and also when the manager is null; the manager then receives
        // the same path constants they were stored under.
        RegisterTemplates();
        if (manager == null) return;
        manager.AddPanelTemplate<RevivePanel>(RevivePanel.kTemplatePath);
        manager.AddPanelTemplate<LosePanel>(LosePanel.kTemplatePath);
        manager.AddPanelTemplate<BuyPreWarBoosterPanel>(BuyPreWarBoosterPanel.kTemplatePath);
        manager.AddPanelTemplate<DontGiveUpOfferPanel>(DontGiveUpOfferPanel.kTemplatePath);
        manager.AddPanelTemplate<SpecialLevelOfferPanel>(SpecialLevelOfferPanel.kTemplatePath);
    }

    public static void RegisterTemplates()
    {
        Add(RevivePanel.kTemplatePath, BuildRevive);
        Add(LosePanel.kTemplatePath, BuildLose);
        Add(BuyPreWarBoosterPanel.kTemplatePath, BuildBuyPreWarBooster);
        Add(DontGiveUpOfferPanel.kTemplatePath, p => BuildOffer<DontGiveUpOfferPanel>(p, "DontGiveUpOfferPanel", "Offer_DontGiveUp", "Offer_DontGiveUp_Text", ItemIcons.ForItem(GameItemName.Name.Bomb)));
        Add(SpecialLevelOfferPanel.kTemplatePath, p => BuildOffer<SpecialLevelOfferPanel>(p, "SpecialLevelOfferPanel", "Offer_SpecialLevel", "Offer_SpecialLevel_Text", ItemIcons.ForItem(GameItemName.Name.Fireball)));
    }

    static void Add(string path, Func<Transform, GameObject> build)
    {
        // A path that already has a template keeps it, so a repeated call changes nothing and the
        // earlier registration wins.
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    static void RegisterTextSprites()
    {
        // LevelPanelViews.ShowPrice writes the tag as "Coin"; the lower-case spelling gives the
        // same picture.
        TextSprites.Register("Coin", UISprites.Coin);
        TextSprites.Register("coin", UISprites.Coin);
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>The ribbon's colour per skin: normal, then hard.</summary>
    static void AddRibbonSkin(GameObject panel, Color normal)
    {
        var skins = panel.AddComponent<PanelSkinManager>();
        var ribbon = panel.transform.Find("Window/Ribbon");
        var img = ribbon != null ? ribbon.GetComponent<Image>() : null;
        if (img == null) return;
        var skin = ribbon.gameObject.AddComponent<PanelSkinImageColor>();
        skin.m_image = img;
        // The position in the array is the skin number: LevelPanelViews.ShowSkin asks for 0 on a
        // normal level and 1 on a hard one.
        skin.m_colors = new[] { normal, kLevelEndHardRibbon };
        skins.AddSkin(skin);
        skin.m_skinIsAdded = true;
    }

    /// <summary>A small "+N" bubble badge: a glossy bubble with the count on it.</summary>
    static void BubbleBadge(Transform parent, string name, int count, Vector2 pos, float size)
    {
        var ball = Picture(parent, name, BubbleArt.Get("color_3"), size: new Vector2(size, size), pos: pos);
        // The font follows the bubble's size: a bubble of 100 gets a count of 42.
        Outlined(UIBuild.Label(ball.transform, "Count", "+" + count, fontSize: size * 0.42f, anchor: kCentre, size: new Vector2(size, size), position: Vector2.Zero, color: Color.white), 4f);
    }

    static RewardLevelData s_rewardData;
    /// <summary>
    /// Dropping the cached data makes the next RewardBoosters call read the booster data again.
    /// </summary>
    static EndPanelTemplates() => ResetRegistry.Register(typeof(EndPanelTemplates), () => s_rewardData = null);

    sealed class RewardLevelData
    {
        public BubbleDef bomb, fireball;
    }

    // Booster bubbles of the revive's reward levels: level 1 none, level 2 a bomb, level 3 a bomb and a fire ball.
    static RewardLevelData RewardBoosters()
    {
        if (s_rewardData != null) return s_rewardData;
        var data = new RewardLevelData();
        foreach (var b in BoosterInfo.LoadAll())
        {
            // If the data holds several entries of one kind, the last one read stays.
            if (b.boosterName == GameItemName.Name.Bomb) data.bomb = b.bubbleDef;
            else if (b.boosterName == GameItemName.Name.Fireball) data.fireball = b.bubbleDef;
        }
        if (data.bomb == null || data.fireball == null)
            Debug.LogError("RevivePanel: the booster data has no bomb or fire ball; those reward levels grant bubbles only");
        // Cached even when a bubble is missing, so the error is logged once per reset and callers
        // must accept null fields.
        s_rewardData = data;
        return data;
    }

    /// <summary>
    /// A null definition gives a null sprite; a type with no picture of its own here falls back to
    /// the random booster's.
    /// </summary>
    static Sprite BoosterSprite(BubbleDef def) => def == null ? null : def.prefabType switch
    {
        BubblePrefab.Type.Bomb => BubbleArt.Get("bomb"),
        BubblePrefab.Type.BigBomb => BubbleArt.Get("bigbomb"),
        BubblePrefab.Type.FireBall => BubbleArt.Get("fireball"),
        BubblePrefab.Type.Rainbow => BubbleArt.Get("rainbow"),
        BubblePrefab.Type.Lightning => BubbleArt.Get("lightning"),
        _ => BubbleArt.Get("random_booster"),
    };
}
