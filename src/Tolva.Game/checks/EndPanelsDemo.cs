/*
 * Opens one level-end dialog over a painted backdrop without running a level. Boot registers the
 * templates and opens a scene whose Build lays out the backdrop, player, coins and panel manager,
 * then hands kind and manager to the component. Update calls Open once, on its second frame, and
 * Open fills the inventory, prepares the data for the chosen kind and shows the dialog. After that
 * Update watches the panel and, for two of the kinds, presses a button on it.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The check-by-eye scene of the level-end dialogs: a backdrop with one of them open over it, with a player who has
/// some coins and boosters ("--scene revive", "revive-loss", "lose", "lose-intro", "buy-prewar").
/// </summary>
public sealed class EndPanelsDemo : Behaviour
{
    public const string kSceneName = "EndPanelsDemo";

    public string m_kind;
    public ScenePanelManager m_manager;
    UIPanel m_panel;
    int m_frames;

    [CheckScene("revive")]
    [CheckScene("revive-loss")]
    [CheckScene("lose")]
    [CheckScene("lose-intro")]
    [CheckScene("buy-prewar")]
    public static void Boot(string kind)
    {
        EndPanelTemplates.RegisterTemplates();
        CheckStage.Open(kSceneName, () => Build(kind));
    }

    static void Build(string kind)
    {
        var canvas = CheckStage.Backdrop("DemoCanvas", new Color(0.12f, 0.2f, 0.45f), new Color(0.35f, 0.55f, 0.95f), out var cam);
        for (int i = 0; i < 9; i++)
        {
            // Bubbles run from x -480 to 480 in a zigzag: even ones at y -160, odd ones at -264.
            // Art numbers cycle 1 to 8, so the ninth uses color_1 again.
            var b = UIBuild.Image(canvas.transform, "Bubble" + i, new Vector2(0.5f, 1f), new Vector2(120, 120), new Vector2(-480 + i * 120, -160 - (i % 2) * 104), Color.white, BubbleArt.Get("color_" + (1 + i % 8)));
            b.raycastTarget = false;
        }
        new GameObject("Player").AddComponent<Player>();
        new GameObject("Coins").AddComponent<CoinSystem>();
        var manager = ScenePanelManager.Create(canvas.transform, cam);
        EndPanelTemplates.Register(manager);
        var demo = canvas.gameObject.AddComponent<EndPanelsDemo>();
        demo.m_kind = kind;
        demo.m_manager = manager;
    }

    protected override void Update()
    {
        m_frames++;
        // The exact frame test makes this a single opening: once the count has passed 2, a closed
        // panel is not opened again.
        if (m_panel == null && m_frames == 2) Open();
        if (m_panel == null || m_panel.m_state != UIPanel.State.Opened) return;
        // Tried each frame while the dialog is open, until the loss view is up.
        if (m_kind == "revive-loss" && m_panel is RevivePanel r && !r.IsLossViewShown) r.OnCloseClick();
        if (m_kind == "lose-intro" && m_panel is LosePanel l && !l.m_isBusy && l.m_isSequenceDone && !l.m_preWarBoosterIntro.m_isShowing)
        {
            l.OnBoosterIntroClick();
            // Clearing the kind limits this to one press; otherwise closing the intro would meet
            // the same condition and open it again. Open has already read the kind by now.
            m_kind = "";
        }
    }

    void Open()
    {
        var inv = Player.GetInventory();
        // Amounts are set, not added, so they don't depend on what the player held. SuperShooter
        // is left at zero because it is the booster the buy dialog offers.
        inv?.SetGameItemValue(GameItemName.Name.Coin, 1250);
        inv?.SetGameItemValue(GameItemName.Name.AddBubble, 2);
        inv?.SetGameItemValue(GameItemName.Name.SuperShooter, 0);
        inv?.SetGameItemValue(GameItemName.Name.FireElf, 1);
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        switch (m_kind)
        {
            case "revive":
            case "revive-loss":
            {
                // A session stand-in that never runs: the dialog reads only its level and counters.
                var holder = new GameObject("Session");
                // Deactivated before BubbleGame is added, so the component never sits on an active
                // object.
                holder.SetActive(false);
                var game = holder.AddComponent<BubbleGame>();
                game.m_gameContext.levelName = new LevelName(0, 11);
                if (m_kind == "revive-loss")
                {
                    // The kind and its count of 7 use the same bubble type and must both be in
                    // place before Show.
                    RevivePanel.s_activeCollectBubbleKind = () => BubblePrefab.Type.Color;
                    game.m_inGameCollectionStatistic.m_collectedOnboardBubbles[(int)BubblePrefab.Type.Color] = 7;
                }
                var p = m_manager.GetOrCreatePanel<RevivePanel>();
                p.Show(game, m_kind == "revive" ? 1 : 3);
                StartCoroutine(FakeTargetCo(p));
                m_panel = p;
                break;
            }
            case "lose":
            case "lose-intro":
            {
                var p = m_manager.GetOrCreatePanel<LosePanel>();
                // Handed over before Show, with the first of three boosters ticked.
                p.m_saveCtxToRestore = new LosePanel.SaveContext { preWarChecked = new[] { true, false, false } };
                p.Show(new LevelName(0, 11), new BubbleLevelDef(), 100, true);
                m_panel = p;
                break;
            }
            default:
            {
                var p = m_manager.GetOrCreatePanel<BuyPreWarBoosterPanel>();
                // Without an inventory or a stored item, a bare item carrying only the name is
                // shown instead.
                p.Show(Player.GetInventory()?.GetItem(GameItemName.Name.SuperShooter) ?? new GameItem { itemName = GameItemName.Name.SuperShooter });
                m_panel = p;
                break;
            }
        }
    }

    // The stand-in has no board; show a plausible goal count once the dialog has filled its own.
    static IEnumerator FakeTargetCo(RevivePanel p)
    {
        // Two frames pass before the label is overwritten, and the dialog may be gone by then,
        // hence the check on p.
        yield return null;
        yield return null;
        if (p && p.m_targetCountLabel != null) p.m_targetCountLabel.text = "12";
    }
}
