/*
 * Builds the row of booster cards for the lose dialog and the overlay page that explains the same
 * boosters. BuildLose calls both: BuildBoosterBar adds one PreWarBoosterItemView per card to the
 * caller's list, and BuildBoosterIntro returns a hidden PreWarBoosterIntro. Both walk kBarItems,
 * so the cards and the explanations come in the same order. The methods only create objects and
 * fill in references; which parts of a card are visible later is up to the view that receives
 * them.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The pre-game booster bar of the lose dialog and its one-time introduction.</summary>
public static partial class EndPanelTemplates
{
    /// <summary>
    /// Order matters: it runs left to right in the bar and top to bottom on the introduction page.
    /// The buy dialog also takes its details from this list, so a booster missing here would have
    /// no picture or text there. The positions computed in the loops are laid out for three
    /// entries.
    /// </summary>
    static readonly GameItemName.Name[] kBarItems = { GameItemName.Name.AddBubble, GameItemName.Name.SuperShooter, GameItemName.Name.FireElf };

    /// <summary>The bar of three pre-game boosters in a rounded well.</summary>
    public static RectTransform BuildBoosterBar(Transform parent, Vector2 pos, List<PreWarBoosterItemView> items)
    {
        var bar = UIBuild.Image(parent, "PreWarBoosterBar", anchor: kCentre, size: new Vector2(820, 300), position: pos, color: new Color(0.89f, 0.8f, 0.66f), sprite: UISprites.Inset);
        bar.raycastTarget = false;
        // The offsets are -260, 0 and 260. Cards 230 wide leave 30 between them, and the three
        // together take 750 of the bar's 820. A fourth card would sit at 520, outside the bar.
        for (int i = 0; i < kBarItems.Length; i++)
            items.Add(BuildBoosterItem(bar.transform, kBarItems[i], new Vector2((i - 1) * 260, 0)));
        return bar.rectTransform;
    }

    /// <summary>
    /// Builds one card with all its states at once: usable, locked, checked and tutorial highlight.
    /// They are stacked on the same root, and the view gets a reference to each, so a change of
    /// state needs no rebuilding.
    /// </summary>
    static PreWarBoosterItemView BuildBoosterItem(Transform parent, GameItemName.Name itemName, Vector2 pos)
    {
        var size = new Vector2(230, 250);
        var root = UIBuild.Rect(parent, "Booster" + itemName, anchor: kCentre, size: size, position: pos);
        var bg = UIBuild.Image(root, "Background", anchor: kCentre, size: size, position: Vector2.Zero, color: new Color(1f, 0.98f, 0.93f), sprite: UISprites.GlossyButton);
        // Larger than the card by 16 in each direction, so 8 show on every side as a highlighted
        // rim.
        var tutorialBg = UIBuild.Image(root, "TutorialBackground", anchor: kCentre, size: size + new Vector2(16, 16), position: Vector2.Zero, color: new Color(1f, 0.92f, 0.45f), sprite: UISprites.GlossyButton);
        tutorialBg.raycastTarget = false;
        // The button sits on the root while its target graphic is the background. The images laid
        // over it have raycastTarget off so that they do not take the tap themselves.
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;

        // Everything that belongs to the usable state hangs under this one node, as the locked
        // look does under Locked, so each can be switched as a whole.
        var usable = UIBuild.Rect(root, "Usable", anchor: kCentre, size: size, position: Vector2.Zero);
        var icon = Picture(usable, "Icon", EndPanelArt.ForItem(itemName), size: new Vector2(170, 170), pos: new Vector2(0, 16));
        // The badge holds two signs on the same spot, the red disc with the stock count and the
        // green plus. The view gets the badge, the label and the plus separately. The count label
        // starts hidden.
        var badge = UIBuild.Rect(usable, "StockBadge", anchor: new Vector2(1f, 0f), size: new Vector2(86, 86), position: new Vector2(-26, 30));
        var stockDisc = UIBuild.Image(badge, "Stock", anchor: kCentre, size: new Vector2(86, 86), position: Vector2.Zero, color: new Color(0.95f, 0.3f, 0.28f), sprite: UISprites.Disc);
        stockDisc.raycastTarget = false;
        var stock = Outlined(UIBuild.Label(stockDisc.transform, "Count", "0", fontSize: 48, anchor: kCentre, size: new Vector2(80, 80), position: Vector2.Zero, color: Color.white), 2f);
        var plus = UIBuild.Image(badge, "Plus", anchor: kCentre, size: new Vector2(86, 86), position: Vector2.Zero, color: kGreen, sprite: UISprites.Disc);
        plus.raycastTarget = false;
        // The cross sprite turned by 45 degrees reads as a plus.
        Picture(plus.transform, "Mark", UISprites.Cross, size: new Vector2(52, 52), pos: Vector2.Zero).rectTransform.localRotationZ = 45f;
        stock.gameObject.SetActive(false);

        var locked = UIBuild.Rect(root, "Locked", anchor: kCentre, size: size, position: Vector2.Zero);
        var shade = UIBuild.Image(locked, "Shade", anchor: kCentre, size: size, position: Vector2.Zero, color: new Color(0.55f, 0.52f, 0.5f, 0.85f), sprite: UISprites.GlossyButton);
        shade.raycastTarget = false;
        var grey = Picture(locked, "Icon", EndPanelArt.ForItem(itemName), size: new Vector2(150, 150), pos: new Vector2(0, 16));
        grey.color = new Color(0.45f, 0.45f, 0.5f, 0.6f);
        Picture(locked, "Lock", EndPanelArt.Lock, size: new Vector2(110, 110), pos: new Vector2(0, -20));

        // Same corner and offset as the stock badge but 96 wide instead of 86, so the check mark
        // covers the badge when both are in place.
        var check = UIBuild.Image(root, "Checked", anchor: new Vector2(1f, 0f), size: new Vector2(96, 96), position: new Vector2(-26, 30), color: kGreen, sprite: UISprites.Disc);
        check.raycastTarget = false;
        // The radial fill lets the disc be drawn as a part of a circle through its fill amount;
        // the tick is a child image and is not cut by it.
        check.type = ImageType.Filled;
        check.fillMethod = FillMethod.Radial360;
        Picture(check.transform, "Tick", EndPanelArt.Tick, size: new Vector2(70, 70), pos: Vector2.Zero);

        var v = root.gameObject.AddComponent<PreWarBoosterItemView>();
        v.itemName = itemName;
        v.background = bg;
        v.tutorialBackground = tutorialBg;
        v.button = button;
        v.usableView = usable.gameObject;
        v.lockedView = locked.gameObject;
        v.stockBadge = badge.gameObject;
        v.stockLabel = stock;
        v.plusBadge = plus.gameObject;
        v.checkedImage = check;
        v.m_icon = icon;
        v.permanentCheckedSprite = UISprites.Disc;
        // A new card starts as usable; the locked look is complete but hidden.
        locked.gameObject.SetActive(false);
        return v;
    }

    /// <summary>The explanation page of the pre-game boosters, a hidden overlay inside the dialog.</summary>
    public static PreWarBoosterIntro BuildBoosterIntro(Transform parent)
    {
        var go = GameObject.CreateUI("PreWarBoosterIntro", parent);
        go.rectTransform.SetFill();
        // Dims what lies behind the window. It is a sibling of Window, so the scale clips below
        // leave it at full size.
        var bg = UIBuild.Fill(go.transform, "Background").gameObject.AddComponent<Image>();
        bg.color = new Color(0.04f, 0.03f, 0.12f, 0.62f);
        var windowSize = new Vector2(900, 1060);
        var window = UIBuild.Rect(go.transform, "Window", anchor: kCentre, size: windowSize, position: Vector2.Zero);
        UIBuild.Image(window, "Shadow", anchor: kCentre, size: windowSize + new Vector2(60, 60), position: new Vector2(0, -20), color: new Color(0, 0, 0, 0.45f), sprite: UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(window, "Rim", anchor: kCentre, size: windowSize, position: Vector2.Zero, color: new Color(0.45f, 0.62f, 0.95f), sprite: UISprites.RoundedPanel);
        UIBuild.Image(window, "Face", anchor: kCentre, size: windowSize - new Vector2(28, 28), position: Vector2.Zero, color: new Color(0.96f, 0.97f, 1f), sprite: UISprites.RoundedPanel);
        Outlined(Caption(window, "Title", "PreWar_Intro_Title", size: 70, anchor: kTop, box: new Vector2(760, 110), pos: new Vector2(0, -90), color: Color.white), 4f).outlineColor = new Color(0.1f, 0.2f, 0.5f, 0.7f);
        for (int i = 0; i < kBarItems.Length; i++)
        {
            // The rows sit at -250, -480 and -710; a step of 230 with rows 200 high leaves 30
            // between them. A fourth row would come at -940, right over the close button, whose
            // centre is 950 below the top of the 1060 high window.
            float y = -250 - i * 230;
            var row = UIBuild.Image(window, "Row" + i, anchor: kTop, size: new Vector2(800, 200), position: new Vector2(0, y), color: new Color(1f, 1f, 1f, 1f), sprite: UISprites.RoundedPanel);
            row.raycastTarget = false;
            Picture(row.transform, "Icon", EndPanelArt.ForItem(kBarItems[i]), size: new Vector2(160, 160), pos: new Vector2(100, 0), anchor: new Vector2(0f, 0.5f));
            // The language keys are made from the enum name, such as PreWar_AddBubble and
            // PreWar_AddBubble_Desc. The buy dialog forms the same keys, so renaming an enum
            // member needs the terms renamed too.
            Caption(row.transform, "Name", "PreWar_" + kBarItems[i], size: 50, anchor: new Vector2(0f, 0.5f), box: new Vector2(560, 70), pos: new Vector2(480, 42), color: new Color(0.15f, 0.25f, 0.55f)).alignment = TextAlign.MiddleLeft;
            var desc = UIBuild.Label(row.transform, "Desc", LanguageManager.GetTr("PreWar_" + kBarItems[i] + "_Desc"), fontSize: 38, anchor: new Vector2(0f, 0.5f), size: new Vector2(560, 100), position: new Vector2(480, -36), color: new Color(0.3f, 0.3f, 0.38f), align: TextAlign.MiddleLeft);
            desc.raycastTarget = false;
        }
        var ok = UIBuild.GlossyButton(window, "CloseButton", LanguageManager.GetTr("OK"), anchor: new Vector2(0.5f, 0f), size: new Vector2(420, 150), position: new Vector2(0, 110), color: kGreen, text: out _, fontSize: 64);
        var anim = go.AddComponent<Animation>();
        // Unscaled time keeps the clips running while the game's time scale is zero.
        anim.useUnscaledTime = true;
        anim.playAutomatically = false;
        // The curves find their target by the path "Window", so that object's name must not change
        // alone. The window grows from 0.6 to 1.06 at 0.18 seconds and settles at 1 at 0.3; both
        // axes need the same keys or it would distort.
        anim.AddClip(new AnimationClip(PreWarBoosterIntro.kShowClip, 0.3f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f }))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f })));
        // Closing leaves the window at a scale of 0.6, which is where the show clip begins, so the
        // next opening starts without a jump.
        anim.AddClip(new AnimationClip(PreWarBoosterIntro.kCloseClip, 0.2f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.2f, 0.6f))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 0.2f, 0.6f)));
        var intro = go.AddComponent<PreWarBoosterIntro>();
        intro.m_closeButton = ok;
        intro.m_animation = anim;
        intro.m_backgroundImage = bg;
        // Hidden only after everything is wired; the returned component is the caller's handle for
        // showing it.
        go.SetActive(false);
        return intro;
    }
}
