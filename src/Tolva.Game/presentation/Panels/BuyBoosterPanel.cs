/*
 * Builds and runs a dialog that offers one booster and reports the player's choice through
 * m_completionCode. Show stores the booster and price and opens the panel; Start wires the buttons
 * and begins SetupCo, which waits a frame, fills in the skin, texts and icon, and only then turns
 * the canvas on. The buttons do no more than record a code, so payment, the shop and closing are
 * up to the opener. Build makes the template in code, and RegisterTemplate makes it known under
 * its path.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Sells one in-game booster for coins, with the shop as a detour. It never checks the coins itself: the opener
/// compares them with the price, and closes the dialog once a button has set the code.
/// </summary>
public class BuyBoosterPanel : UIPanel
{
    public enum CompletionCode { None = 0, Buy = 1, Close = 2, Shop = 3 }

    public const string kTemplatePath = "UI/BuyBoosterPanel";

    public Button m_buyButton;
    public Button m_shopButton;
    public Text m_titleLabel;
    public Text m_descLabel;
    public Text m_prizeLabel;
    public Image m_iconImage;
    public Transform m_lightTransform;
    public BubbleGame m_bubbleGame;
    public BoosterInfo m_boosterInfo;
    public PanelSkinManager m_panelSkin;
    /// <summary>
    /// Price in coins, as given by the opener; it is used here only for the label.
    /// </summary>
    public float m_prize;
    public CompletionCode m_completionCode;
    Tween m_lightTween;

    public void Show(BubbleGame bubbleGame, BoosterInfo boosterInfo, float prize)
    {
        m_bubbleGame = bubbleGame;
        m_boosterInfo = boosterInfo;
        m_prize = prize;
        OpenPanel(false);
    }

    // Nothing is drawn until the content is set, one frame after the panel is made.
    public override void OnInstantiateFromPrefab()
    {
        if (m_canvas != null) m_canvas.enabled = false;
    }

    protected override void Start()
    {
        base.Start();
        if (m_buyButton != null) m_buyButton.onClick.AddListener(OnBuyClick);
        if (m_shopButton != null) m_shopButton.onClick.AddListener(OnShopClick);
        StartCoroutine(SetupCo());
    }

    IEnumerator SetupCo()
    {
        // Show must have stored its arguments by the time this resumes, because the skin and the
        // texts are read from them.
        yield return null;
        // Each loop adds another full turn in 5 seconds at even speed and the loops have no end,
        // so the tween is kept in a field for OnClosePanel to stop.
        if (m_lightTransform != null)
            m_lightTween = m_lightTransform.LocalRotateTo(-360f, 5f, RotateMode.FastBeyond360, Ease.Linear).SetRelative().SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        UpdateSkin();
        SetupUI();
        // Comes last so that the player doesn't see empty labels or the wrong skin. It also runs
        // when SetupUI returned early for want of a booster.
        if (m_canvas != null) m_canvas.enabled = true;
    }

    public void UpdateSkin()
    {
        if (m_panelSkin == null) return;
        var def = m_bubbleGame != null ? m_bubbleGame.m_gameContext.levelDef : null;
        // Skin 1 is for hard levels and 0 for the rest, including the case where there is no game
        // or level definition.
        m_panelSkin.ChangeSkin(def != null && def.isHard ? 1 : 0);
    }

    public void SetupUI()
    {
        if (m_boosterInfo == null)
        {
            Debug.LogError("Buy-booster dialog opened without a booster");
            return;
        }
        if (m_titleLabel != null) m_titleLabel.text = LanguageManager.GetTr(m_boosterInfo.title);
        // The title doubles as a translation key, and the description's key is built from it: a
        // title "X" needs an entry "X_Desc" too.
        if (m_descLabel != null) m_descLabel.text = LanguageManager.GetTr(m_boosterInfo.title + "_Desc");
        // Rounded to whole coins, so 99.6 shows as 100. The sprite tag names the picture that
        // Build registers as "coin", so the two names must stay the same.
        if (m_prizeLabel != null) m_prizeLabel.text = "<sprite name=\"coin\"> " + ((long)MathF.Round(m_prize)).ToString(CultureInfo.InvariantCulture);
        if (m_iconImage != null) m_iconImage.sprite = BoosterBar.GetIcon(m_boosterInfo);
    }

    public override void OnClosePanel()
    {
        // The fan's tween loops forever and would otherwise go on turning a transform whose panel
        // is closed.
        if (m_lightTween != null) m_lightTween.Kill();
        m_lightTween = null;
    }

    public override void OnCloseClick() => SetCode(CompletionCode.Close);
    public void OnBuyClick() => SetCode(CompletionCode.Buy);
    public void OnShopClick() => SetCode(CompletionCode.Shop);

    void SetCode(CompletionCode code)
    {
        // Only the first answer counts: Buy followed by Close before the opener reacts stays Buy.
        // The code isn't cleared here, so one panel instance gives one answer.
        if (m_completionCode == CompletionCode.None) m_completionCode = code;
    }

    public static void RegisterTemplate(ScenePanelManager manager)
    {
        // The check lets this be called repeatedly without registering the builder twice, while
        // the manager passed in is told of the path on each call.
        if (!Resources.HasTemplate(kTemplatePath)) Resources.RegisterTemplate(kTemplatePath, Build);
        manager.AddPanelTemplate<BuyBoosterPanel>(kTemplatePath);
    }

    static GameObject Build(Transform parent)
    {
        TextSprites.Register("coin", UISprites.Coin);
        var go = UIBuild.Dialog(parent, "BuyBoosterPanel", "", new Vector2(900, 1080), new Color(0.35f, 0.55f, 0.98f), out var parts);
        var body = parts.body;
        var p = go.AddComponent<BuyBoosterPanel>();
        p.m_canvas = parts.canvas;
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_titleLabel = parts.title;
        p.m_panelSkin = go.AddComponent<PanelSkinManager>();
        var ribbon = parts.window.Find("Ribbon");
        if (ribbon != null)
        {
            var skin = ribbon.gameObject.AddComponent<BuyBoosterRibbonSkin>();
            skin.m_image = ribbon.GetComponent<Image>();
            // The order must match the indices chosen in UpdateSkin: entry 0 for normal levels,
            // entry 1 for hard ones.
            skin.m_colors = new[] { new Color(0.35f, 0.55f, 0.98f), new Color(0.86f, 0.3f, 0.42f) };
        }

        // The booster's picture in a lit socket, a turning fan of light behind it.
        var stage = UIBuild.Rect(body, "Stage", new Vector2(0.5f, 1f), new Vector2(420, 420), new Vector2(0, -200));
        // Created before the socket and the icon, as siblings are drawn in order and the light
        // belongs underneath.
        var light = UIBuild.Image(stage, "Light", new Vector2(0.5f, 0.5f), new Vector2(520, 520), Vector2.Zero, new Color(1f, 0.86f, 0.45f, 0.75f), BoosterBarArt.Glow);
        light.raycastTarget = false;
        p.m_lightTransform = light.transform;
        UIBuild.Image(stage, "Socket", new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero, Color.white, BoosterBarArt.Socket).raycastTarget = false;
        var icon = UIBuild.Image(stage, "Icon", new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, 8), Color.white);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        p.m_iconImage = icon;

        p.m_descLabel = UIBuild.Label(body, "Desc", "", 52, new Vector2(0.5f, 0.5f), new Vector2(760, 200), new Vector2(0, -70), new Color(0.36f, 0.22f, 0.12f));
        p.m_descLabel.bestFit = true;

        // The button's own caption serves as the price label; it starts empty and SetupUI fills
        // it.
        var buy = UIBuild.GlossyButton(body, "BuyButton", "", new Vector2(0.5f, 0f), new Vector2(400, 150), new Vector2(-205, 100), new Color(0.33f, 0.78f, 0.3f), out var price, 70f);
        p.m_buyButton = buy;
        p.m_prizeLabel = price;
        var shop = UIBuild.GlossyButton(body, "ShopButton", LanguageManager.GetTr("Shop"), new Vector2(0.5f, 0f), new Vector2(320, 150), new Vector2(215, 100), new Color(0.98f, 0.6f, 0.2f), out _, 64f);
        p.m_shopButton = shop;
        return go;
    }
}

public static partial class InGamePanelTemplates
{
    /// <summary>
    /// C# drops calls to a partial method that has no body, so removing this would end the booster
    /// dialog's registration without a compile error.
    /// </summary>
    static partial void RegisterBoosterPanels(ScenePanelManager manager) => BuyBoosterPanel.RegisterTemplate(manager);
}

/// <summary>The ribbon's tint per skin: blue on a normal level, red on a hard one.</summary>
public sealed class BuyBoosterRibbonSkin : BasePanelSkin
{
    public Image m_image;
    public Color[] m_colors;

    public override void SetSkin(int index)
    {
        // When TryPick returns false, the ribbon keeps the colour it has.
        if (m_image != null && TryPick(m_colors, index, out var c)) m_image.color = c;
    }
}
