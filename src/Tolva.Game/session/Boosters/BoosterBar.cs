/*
 * Builds the bar's whole object tree in code. Build makes the root with its own canvas and
 * BoosterManager, adds the tray, then calls BuildButton for each entry of BubbleResource's booster
 * list and collects the results in the manager. BuildButton stores the images and labels it makes
 * in the fields of a BoosterButtonView, which later shows and hides them as the state changes. The
 * parts therefore start in the look of an unlocked, uncharged booster, and a part left unwired
 * here would not follow the state.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Builds the booster bar under the board: a tray along the bottom with one button per authored booster.</summary>
public static class BoosterBar
{
    public const float kButtonSize = 178f;
    /// <summary>
    /// Distance between the centres of neighbouring buttons, so the free gap is 236 - 178 = 58.
    /// </summary>
    public const float kSpacing = 236f;
    public const float kBarHeight = 250f;
    /// <summary>Height of the bar's centre above the bottom of the screen, in canvas units.</summary>
    public const float kBarY = 150f;

    /// <summary>The first authored booster of that name, or none.</summary>
    public static BoosterInfo GetBoosterInfo(GameItemName.Name name)
    {
        var list = BubbleResource.Instance.m_boosterInfo;
        for (int i = 0; i < list.Count; i++) if (list[i].boosterName == name) return list[i];
        return null;
    }

    /// <summary>The picture of a booster: the art of the bubble it shoots.</summary>
    public static Sprite GetIcon(BoosterInfo info)
    {
        // A missing info or bubble counts as None, which has no picture below, so it ends in the
        // logged fallback instead of a null reference.
        var kind = info != null && info.bubbleDef != null ? info.bubbleDef.prefabType : BubblePrefab.Type.None;
        string name = kind switch
        {
            BubblePrefab.Type.Bomb => "bomb",
            BubblePrefab.Type.BigBomb => "bigbomb",
            BubblePrefab.Type.Rainbow => "rainbow",
            BubblePrefab.Type.FireBall => "fireball",
            BubblePrefab.Type.Lightning => "lightning",
            BubblePrefab.Type.TintBomb => "tintbomb",
            BubblePrefab.Type.DirectionalLaser => "laser",
            _ => null,
        };
        if (name == null)
        {
            Debug.LogError("Booster bar: no picture for a booster shooting " + kind + "; a random bubble stands in");
            return BubbleResource.Instance.GetRandomColorSprite();
        }
        return BubbleArt.Get(name);
    }

    /// <summary>
    /// Returns the manager with its buttons already listed in authored order. BoosterManager.Init
    /// searches that list only once for the fireball and the bomb, so the buttons must be added
    /// before Init runs.
    /// </summary>
    public static BoosterManager Build(Transform canvas, BubbleGame game)
    {
        var root = UIBuild.Rect(canvas, "BoosterBar", new Vector2(0.5f, 0f), new Vector2(1080, kBarHeight), new Vector2(0, kBarY));
        var barCanvas = root.gameObject.AddComponent<Canvas>();
        // With its own sorting the bar is ordered by the layer and number below rather than by the
        // parent canvas, and it can be raised alone through the manager's m_canvas.
        barCanvas.overrideSorting = true;
        barCanvas.sortingLayerName = "UI";
        barCanvas.sortingOrder = 5;
        var manager = root.gameObject.AddComponent<BoosterManager>();
        manager.m_bubbleGame = game;
        manager.m_boosterBarObject = root.gameObject;
        manager.m_canvas = barCanvas;
        manager.m_dropBubbleCollectEffectTemplate = CollectDropBubbleEffect.CreateTemplate();

        var infos = BubbleResource.Instance.m_boosterInfo;
        int count = infos.Count;
        if (count == 0) Debug.LogError("Booster bar: no boosters authored; the bar stays empty");
        // Outer edge to outer edge of the row plus 35 on each side: three boosters give 2 * 236 +
        // 178 + 70 = 720. An empty list is handled apart because the formula would still give 12.
        float width = count > 0 ? (count - 1) * kSpacing + kButtonSize + 70f : 0f;
        var tray = UIBuild.Image(root, "Tray", new Vector2(0.5f, 0.5f), new Vector2(width, kButtonSize + 36f), new Vector2(0, -6), Color.white, BoosterBarArt.Tray);
        tray.raycastTarget = false;
        tray.gameObject.SetActive(count > 0);
        for (int i = 0; i < count; i++)
        {
            var info = infos[i];
            // Centres the row on the bar: three buttons land at -236, 0 and 236, four at -354,
            // -118, 118 and 354.
            var x = (i - (count - 1) * 0.5f) * kSpacing;
            var booster = BuildButton(root, info, new Vector2(x, 0));
            booster.m_bubbleGame = game;
            manager.m_boosters.Add(booster);
        }
        return manager;
    }

    /// <summary>
    /// Makes one button with its parts from back to front: glow, socket, item, lock, charge bar and
    /// stock badge.
    /// </summary>
    static InventoryBooster BuildButton(Transform parent, BoosterInfo info, Vector2 position)
    {
        var size = new Vector2(kButtonSize, kButtonSize);
        var rt = UIBuild.Rect(parent, "Booster_" + info.boosterName, new Vector2(0.5f, 0.5f), size, position);
        var view = rt.gameObject.AddComponent<BoosterButtonView>();
        var booster = rt.gameObject.AddComponent<InventoryBooster>();
        booster.m_boosterName = info.boosterName;
        booster.m_boosterInfo = info;
        booster.m_boosterView = view;

        // ShowEnergyFullEffect sets this size again as 1.8 times the button's height, so changing
        // the factor here alone lasts only until the glow first shows.
        var glow = UIBuild.Image(rt, "FullGlow", new Vector2(0.5f, 0.5f), size * 1.8f, Vector2.Zero, new Color(1f, 0.9f, 0.4f, 0.8f), BoosterBarArt.Glow);
        glow.raycastTarget = false;
        glow.gameObject.SetActive(false);
        view.m_energyFullEffect = glow;

        var socket = UIBuild.Image(rt, "Socket", new Vector2(0.5f, 0.5f), size, Vector2.Zero, Color.white, BoosterBarArt.Socket);
        view.m_socketImage = socket;
        var button = rt.gameObject.AddComponent<Button>();
        // The socket is the one image of the button whose raycastTarget is not switched off, so
        // presses reach it through the art laid over it.
        button.targetGraphic = socket;
        // The manager's own light click; a booster that goes into the turret adds its "BuyItem" sound.
        rt.gameObject.AddComponent<ButtonClickSound>().m_button = button;
        // A locked button is made non-interactable, and UpdateView greys the socket itself; white
        // keeps the button's disabled tint from darkening it a second time.
        button.disabledColor = Color.white;
        view.m_button = button;

        var item = UIBuild.Image(rt, "Item", new Vector2(0.5f, 0.5f), size * 0.66f, new Vector2(0, 6), Color.white, GetIcon(info));
        item.raycastTarget = false;
        item.preserveAspect = true;
        view.m_itemImage = item;
        // Caught bubbles fly to this point when CollectBubble charges the booster.
        view.m_dropTargetTransform = item.transform;

        var lockImage = UIBuild.Image(rt, "Lock", new Vector2(0.5f, 0.5f), size * 0.5f, new Vector2(0, 4), Color.white, BoosterBarArt.Lock);
        lockImage.raycastTarget = false;
        // Hidden to match the view's m_unlocked, which starts true; UpdateView shows either the
        // lock or the item.
        lockImage.gameObject.SetActive(false);
        view.m_lockImage = lockImage;

        // The charge bar: a dark pill across the socket's foot with a gold fill.
        var bar = UIBuild.Image(rt, "Energy", new Vector2(0.5f, 0f), new Vector2(kButtonSize * 0.8f, 30f), new Vector2(0, 8), new Color(0.06f, 0.08f, 0.22f, 0.92f), UISprites.RoundedPanel);
        bar.raycastTarget = false;
        // The bar is 178 * 0.8 = 142.4 wide and the fill 128.4, which leaves a 7 unit border at
        // each end; 30 against 16 leaves the same above and below.
        var fill = UIBuild.Image(bar.transform, "Fill", new Vector2(0.5f, 0.5f), new Vector2(kButtonSize * 0.8f - 14f, 16f), Vector2.Zero, new Color(1f, 0.78f, 0.22f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // Starts empty; SetEnergyLevel moves this amount between 0 and 1 and the rectangle keeps
        // its size.
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        view.m_energyBar = bar.gameObject;
        view.m_energyFill = fill;

        // The stock badge at the top right: a green count, or an orange plus when there is none to use.
        var stock = UIBuild.Rect(rt, "Stock", new Vector2(1f, 1f), new Vector2(74, 74), new Vector2(-16, -16));
        view.m_stockInfo = stock.gameObject;
        var normal = UIBuild.Image(stock, "Count", new Vector2(0.5f, 0.5f), new Vector2(74, 74), Vector2.Zero, new Color(0.25f, 0.72f, 0.28f), UISprites.Disc);
        normal.raycastTarget = false;
        view.m_normalStockMarker = normal;
        var empty = UIBuild.Image(stock, "Buy", new Vector2(0.5f, 0.5f), new Vector2(74, 74), Vector2.Zero, new Color(1f, 0.55f, 0.15f), UISprites.Disc);
        empty.raycastTarget = false;
        var plus = UIBuild.Image(empty.transform, "Plus", new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero, Color.white, BoosterBarArt.Plus);
        plus.raycastTarget = false;
        // The plus is a child of this badge and both labels are children of the count badge, so
        // switching one badge takes its contents along.
        empty.gameObject.SetActive(false);
        view.m_emptyStockMarker = empty;
        // The view's m_shownCount starts at int.MinValue, so the first SetCount writes its text
        // even when the stock is 0.
        var label = UIBuild.Label(normal.transform, "Label", "0", 46, new Vector2(0.5f, 0.5f), new Vector2(70, 64), new Vector2(0, 2), Color.white);
        label.outline = 2.5f;
        label.bestFit = true;
        view.m_countLabel = label;
        // Shares the count label's place, since UpdateView shows only one of the two at a time.
        var unlimited = UIBuild.Label(normal.transform, "Unlimited", "∞", 52, new Vector2(0.5f, 0.5f), new Vector2(70, 64), new Vector2(0, 2), Color.white);
        unlimited.outline = 2.5f;
        unlimited.gameObject.SetActive(false);
        view.m_unlimitedMarker = unlimited;
        return booster;
    }
}
