/*
 * Shows a sample dialog built in code and opens a new one each time it has been answered.
 * PanelsDemo.Boot registers the dialog's template and the scene, and Build sets up the backdrop
 * and the panel manager. The dialog does not close itself: its buttons just record a completion
 * code, which PanelsDemo.Update polls to log the answer and close the panel. When that panel is
 * gone, Update asks the manager for the next.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>A sample reward dialog: a title, a message with an inline coin, a scroll list and two buttons.</summary>
public sealed class SampleRewardPanel : UIPanel
{
    /// <summary>
    /// None means not answered yet; as the zero value it is what a new panel starts with.
    /// </summary>
    public enum CompletionCode { None = 0, Collect = 1, Later = 2, Close = 3 }

    public const string kTemplatePath = "UI/SampleRewardPanel";

    public CompletionCode m_completionCode;
    /// <summary>
    /// While this is true, SetCode drops every answer.
    /// </summary>
    public bool m_isBusy;
    public Button m_collectButton;
    public Button m_laterButton;
    public Text m_messageLabel;
    public ScrollRect m_list;

    /// <summary>
    /// Both buttons are optional: a missing one just gets no listener.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        m_collectButton?.onClick.AddListener(() => SetCode(CompletionCode.Collect));
        m_laterButton?.onClick.AddListener(() => SetCode(CompletionCode.Later));
    }

    /// <summary>
    /// The close button and the back key count as the same answer, so the opener cannot tell them
    /// apart.
    /// </summary>
    public override void OnCloseClick() => SetCode(CompletionCode.Close);
    public override void OnBackKeyClick() => SetCode(CompletionCode.Close);

    void SetCode(CompletionCode code)
    {
        // The first answer wins: a tap on Later after Collect leaves the code at Collect, so the
        // opener sees one stable result.
        if (m_completionCode == CompletionCode.None && !m_isBusy) m_completionCode = code;
    }

    /// <summary>The template: registered once by path, built in code.</summary>
    public static void RegisterTemplate()
    {
        // Makes a repeated call harmless, since the path is registered once and later calls return
        // here.
        if (Resources.HasTemplate(kTemplatePath)) return;
        Resources.RegisterTemplate(kTemplatePath, Build);
    }

    static GameObject Build(Transform parent)
    {
        // The message and the reward labels below name this sprite in their markup, so it is
        // registered before they are built.
        TextSprites.Register("coin", UISprites.Coin);
        var go = UIBuild.Dialog(parent, "SampleRewardPanel", "Daily Reward", new Vector2(920, 1240), new Color(0.45f, 0.36f, 0.92f), out var parts);
        var body = parts.body;
        var message = UIBuild.Label(body, "Message",
            "Collect <sprite name=\"coin\"> <b>250</b> coins and <color=#e8572a><b>3 boosters</b></color> today!",
            56, new Vector2(0.5f, 1f), new Vector2(780, 190), new Vector2(0, -95), new Color(0.36f, 0.22f, 0.12f));
        var list = UIBuild.ScrollList(body, "List", new Vector2(0.5f, 0.5f), new Vector2(800, 540), new Vector2(0, -20), out var content);
        var rowColors = new[] { new Color(0.98f, 0.45f, 0.4f), new Color(0.99f, 0.72f, 0.25f), new Color(0.4f, 0.78f, 0.4f), new Color(0.35f, 0.65f, 0.98f), new Color(0.7f, 0.5f, 0.95f) };
        // Seven rows share five colours, so rows 6 and 7 take the first two again. The reward
        // grows by 50 a day, from 50 on day 1 to 350 on day 7.
        for (int i = 0; i < 7; i++)
        {
            var row = UIBuild.Image(content, "Row" + i, new Vector2(0.5f, 1f), new Vector2(760, 120), Vector2.Zero, Color.white, UISprites.RoundedPanel);
            // Gives the list's layout the same height as the row image; change the two together.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
            var c = rowColors[i % rowColors.Length];
            var badge = UIBuild.Image(row.transform, "Badge", new Vector2(0f, 0.5f), new Vector2(88, 88), new Vector2(70, 0), c, UISprites.Disc);
            badge.raycastTarget = false;
            var day = UIBuild.Label(badge.transform, "Day", (i + 1).ToString(), 48, new Vector2(0.5f, 0.5f), new Vector2(88, 88), Vector2.Zero, Color.white);
            day.outline = 2f;
            UIBuild.Label(row.transform, "Name", $"Day {i + 1}", 50, new Vector2(0f, 0.5f), new Vector2(300, 90), new Vector2(280, 0), new Color(0.36f, 0.22f, 0.12f), TextAlign.MiddleLeft);
            UIBuild.Label(row.transform, "Reward", $"<sprite name=\"coin\"> <b>{(i + 1) * 50}</b>", 50, new Vector2(1f, 0.5f), new Vector2(260, 90), new Vector2(-150, 0), new Color(0.55f, 0.35f, 0.1f), TextAlign.MiddleRight);
        }
        var later = UIBuild.GlossyButton(body, "LaterButton", "Later", new Vector2(0.5f, 0f), new Vector2(360, 150), new Vector2(-200, 105), new Color(0.98f, 0.58f, 0.2f), out _, 72f);
        var collect = UIBuild.GlossyButton(body, "CollectButton", "Collect", new Vector2(0.5f, 0f), new Vector2(360, 150), new Vector2(200, 105), new Color(0.33f, 0.78f, 0.3f), out _, 72f);
        // The fields below link the component to the parts just built. Awake, SetCode's callers
        // and the base panel work through them, so a button added to the dialog needs its link
        // here too.
        var p = go.AddComponent<SampleRewardPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_collectButton = collect;
        p.m_laterButton = later;
        p.m_messageLabel = message;
        p.m_list = list;
        return go;
    }
}

/// <summary>
/// The check-by-eye scene of the dialog framework: a plain backdrop with the sample dialog opened over it, and the
/// dialog opened again each time it is answered.
/// </summary>
public sealed class PanelsDemo : Behaviour
{
    public const string kSceneName = "PanelsDemo";

    public ScenePanelManager m_manager;
    /// <summary>
    /// The dialog on show, or one that has gone; Update tests it as a bool to tell the two apart.
    /// </summary>
    SampleRewardPanel m_panel;

    /// <summary>Registers and loads the scene (the executable's "--scene panels").</summary>
    [CheckScene("panels")]
    public static void Boot()
    {
        // Layers and template come first, because loading the scene leads to Build and then
        // Update, which create canvases and panels that rely on them.
        GameBoot.DefineSortingLayers();
        SampleRewardPanel.RegisterTemplate();
        var scenes = Runtime.Current.Scenes;
        scenes.Register(kSceneName, Build);
        scenes.LoadScene(kSceneName);
    }

    static void Build(Scene scene)
    {
        var canvas = CheckStage.Backdrop("DemoCanvas", new Color(0.2f, 0.5f, 0.85f), new Color(0.45f, 0.75f, 1f), out var cam);
        var top = new Vector2(0.5f, 1f);
        var deco = new[] { new Color(1f, 0.45f, 0.45f), new Color(1f, 0.85f, 0.3f), new Color(0.45f, 0.9f, 0.5f), new Color(0.5f, 0.65f, 1f), new Color(0.85f, 0.5f, 1f) };
        // Spreads the discs evenly from x = -360 to 360 in steps of 180, with every second one 90
        // lower. They take no taps, being mere decoration.
        for (int i = 0; i < 5; i++)
            UIBuild.Image(canvas.transform, "Bubble" + i, top, new Vector2(150, 150), new Vector2(-360 + i * 180, -200 - (i % 2) * 90), deco[i], UISprites.Disc).raycastTarget = false;
        var manager = ScenePanelManager.Create(canvas.transform, cam);
        // Ties the panel type to its template path, which is how GetOrCreatePanel in Update finds
        // what to build.
        manager.AddPanelTemplate<SampleRewardPanel>(SampleRewardPanel.kTemplatePath);
        var demo = canvas.gameObject.AddComponent<PanelsDemo>();
        demo.m_manager = manager;
    }

    /// <summary>
    /// Runs as a small loop over frames: open a dialog, wait for its answer, close it, wait until
    /// it is gone, open the next. An answer given while the dialog is still opening is kept in its
    /// code and acted on once the state is Opened.
    /// </summary>
    protected override void Update()
    {
        if (m_panel)
        {
            // The opener polls the code; a new dialog comes once the answered one has gone.
            if (m_panel.m_completionCode != SampleRewardPanel.CompletionCode.None && m_panel.m_state == UIPanel.State.Opened)
            {
                Debug.Log($"Sample dialog answered {m_panel.m_completionCode}");
                m_panel.ClosePanel();
            }
            // Also taken while the answered dialog is closing, so a second one does not open on
            // top of it.
            return;
        }
        m_panel = m_manager.GetOrCreatePanel<SampleRewardPanel>();
        // If the manager returns no panel, m_panel stays null and the next frame tries again.
        m_panel?.OpenPanel();
    }
}
