using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS.MainViewNS;
using Tolva.LevelMapNS.PageViewNS;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.LevelMapNS;

// The home page built in code: the background, the play button in the middle and the feature icons in two columns
// either side of it.
public partial class MainPageView
{
    public const float kIconColumnX = 140f, kIconTop = -135f, kIconRowStep = 215f;
    /// <summary>Seconds without input before the rays behind the play button come to rest.</summary>
    public const float kRaysRestAfterIdle = 5f;
    static readonly Vector2 kLeftTop = new(0f, 1f), kRightTop = new(1f, 1f);

    /// <summary>Where the row'th shown icon of a column sits: side 1 is the left column, -1 the right.</summary>
    public static Vector2 IconSlot(int row, float side) => new(side * kIconColumnX, kIconTop - row * kIconRowStep);

    public static PageView Build(Transform parent)
    {
        TextSprites.Register("Coin", UISprites.Coin);
        var go = GameObject.CreateUI("MainPage", parent);
        go.SetActive(false);
        var page = go.AddComponent<MainPageView>();
        var rt = go.rectTransform;

        page.m_background = BuildBackground(rt);
        page.m_levelButton = BuildLevelButton(rt);

        var root = UIBuild.Fill(rt, kIconRootName);
        page.m_entryIconRoot = root;
        // Left: the daily things and the offers; right: the chests, the wheel and the season.
        var left = page.m_leftColumn;
        left.Add(DailyEntryIconBuilder.CheckIn(root, kLeftTop, IconSlot(0, 1)));
        left.Add(DailyEntryIconBuilder.FreeReward(root, kLeftTop, IconSlot(1, 1)));
        left.Add(DailyEntryIconBuilder.Harvest(root, kLeftTop, IconSlot(2, 1)));
        left.Add(Piggy(root, IconSlot(3, 1)));
        left.Add(Promotion(root, IconSlot(4, 1)));
        var right = page.m_rightColumn;
        right.Add(StarChestEntryIcon.Build(root, kRightTop, IconSlot(0, -1)));
        right.Add(LevelChestEntryIcon.Build(root, kRightTop, IconSlot(1, -1)));
        right.Add(DailyEntryIconBuilder.SpinWheel(root, kRightTop, IconSlot(2, -1)));
        right.Add(GoldPassEntryIcon.Build(root, kRightTop, IconSlot(3, -1)));
        // The holiday promotion has ended on this build: its icon stays hidden, as its template has it.
        var holiday = DailyEntryIconBuilder.Christmas(root, kRightTop, IconSlot(4, -1));
        holiday.gameObject.SetActive(false);
        right.Add(holiday);
        // The page starts with nothing unlocked; the first refresh shows what the player has. The harvest is never hidden.
        foreach (var icon in left) icon.gameObject.SetActive(icon is HarvestEntryIcon);
        foreach (var icon in right) icon.gameObject.SetActive(false);

        page.m_goldPassRewardCollector = go.AddComponent<GoldPassRewardCollector>();
        new GameObject("RedDotController", rt).AddComponent<RedDotController>();
        go.SetActive(true);
        return page;
    }

    public const string kIconRootName = "EntryIcons";

    static MainPageBackground BuildBackground(RectTransform page)
    {
        var back = UIBuild.Fill(page, "Background");
        var bg = back.gameObject.AddComponent<MainPageBackground>();
        bg.m_transform = back;
        // Hills at the foot of the page, a soft glow behind the play button, a few clouds.
        Shape(back, "Glow", new Vector2(0.5f, 0.5f), new Vector2(900, 900), new Vector2(0, 40), new Color(1f, 0.97f, 0.8f, 0.35f));
        Shape(back, "CloudA", new Vector2(0.5f, 1f), new Vector2(320, 120), new Vector2(-120, -90), new Color(1f, 1f, 1f, 0.55f));
        Shape(back, "CloudB", new Vector2(0.5f, 1f), new Vector2(240, 90), new Vector2(170, -170), new Color(1f, 1f, 1f, 0.45f));
        Shape(back, "HillBack", new Vector2(0.5f, 0f), new Vector2(1700, 700), new Vector2(-380, -40), new Color(0.42f, 0.74f, 0.42f));
        Shape(back, "HillRight", new Vector2(0.5f, 0f), new Vector2(1500, 620), new Vector2(520, -90), new Color(0.36f, 0.68f, 0.38f));
        Shape(back, "HillFront", new Vector2(0.5f, 0f), new Vector2(1900, 420), new Vector2(0, -160), new Color(0.47f, 0.8f, 0.4f));
        return bg;
    }

    static void Shape(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Color color)
    {
        var img = UIBuild.Image(parent, name, anchor, size, pos, color, UISprites.Disc);
        img.raycastTarget = false;
    }

    static LevelButton BuildLevelButton(RectTransform page)
    {
        var holder = UIBuild.Rect(page, "LevelButton", new Vector2(0.5f, 0.5f), new Vector2(600, 620), new Vector2(0, -60));
        var lb = holder.gameObject.AddComponent<LevelButton>();
        lb.m_transform = holder;
        var rays = Rays(holder, new Vector2(560, 560), new Vector2(0, 150), new Color(1f, 0.92f, 0.55f, 0.55f));
        rays.raycastTarget = false;
        // A home page left alone comes to rest and draws nothing.
        rays.GetComponent<UISpin>().m_restAfterIdle = kRaysRestAfterIdle;
        var emblem = Picture(holder, "Emblem", PanelArt.Get("star"), size: new Vector2(300, 300), pos: new Vector2(0, 150));
        emblem.raycastTarget = false;
        var button = UIBuild.GlossyButton(holder, "Play", "", new Vector2(0.5f, 0.5f), new Vector2(560, 190), new Vector2(0, -120), kGreen, out var label, 84f);
        lb.m_button = button;
        lb.m_label = label;
        lb.m_ctrlTransform = button.transform;
        var cost = Outlined(UIBuild.Label(holder, "CoinToPlay", "", 50, new Vector2(0.5f, 0.5f), new Vector2(520, 70), new Vector2(0, -260), Color.white));
        cost.bestFit = true;
        cost.raycastTarget = false;
        cost.gameObject.SetActive(false);
        lb.m_coinToPlayText = cost;
        return lb;
    }

    static PiggyBankEntryIcon Piggy(Transform root, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<PiggyBankEntryIcon>(root, "PiggyBankEntryIcon", "gift", kLeftTop, pos, out var label);
        SetPicture(icon, PanelArt.Get("piggy"));
        icon.m_coinLabel = label;
        var track = UIBuild.Image(icon.transform, "Fill", new Vector2(0.5f, 0f), new Vector2(150, 16), new Vector2(0, 46), new Color(0f, 0f, 0f, 0.35f), UISprites.RoundedPanel);
        track.raycastTarget = false;
        var fill = UIBuild.Image(track.transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(150, 16), Vector2.Zero, new Color(1f, 0.82f, 0.25f), UISprites.RoundedPanel);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        icon.m_progressFillImage = fill;
        return icon;
    }

    static PromotionEntryIcon Promotion(Transform root, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<PromotionEntryIcon>(root, "PromotionEntryIcon", "gift", kLeftTop, pos, out var label);
        SetPicture(icon, PanelArt.Get("rosette"));
        icon.m_label = label;
        return icon;
    }

    static void SetPicture(LevelMapEntryIcon icon, Sprite sprite)
    {
        var picture = icon.transform.Find("Picture")?.gameObject.GetComponent<Image>();
        if (picture != null && sprite != null) picture.sprite = sprite;
    }
}

/// <summary>A page whose feature is not built yet: it names what it will hold.</summary>
public sealed class PlainPageView : PageView
{
    public PageName m_name;
    public override PageName m_pageName => m_name;

    public static Func<Transform, PageView> Builder(PageName name, string term) => parent =>
    {
        var go = GameObject.CreateUI(name + "Page", parent);
        var page = go.AddComponent<PlainPageView>();
        page.m_name = name;
        var label = UIBuild.Label(go.transform, "Name", LanguageManager.GetTr(term), 110, new Vector2(0.5f, 0.5f), new Vector2(900, 200), new Vector2(0, 120), Color.white);
        label.outline = 5f;
        label.outlineColor = new Color(0.1f, 0.2f, 0.35f, 0.7f);
        return page;
    };
}
