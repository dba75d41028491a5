/*
 * Drives the real game to its level-end dialogs through a small state machine in Update. Boot
 * starts the game and adds this component, which swaps the first level's definition, presses and
 * releases one shot, then waits for the revive dialog. Each step returns until its condition holds
 * and is tried again next frame, so there is no time limit.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The level-end dialogs met in the real game: a new player's first level is swapped for one that a single shot
/// cannot clear, the shot is fired, and the revive dialog ("revive-game") or, after giving up, the lose dialog
/// ("lose-game") stays on screen over the game.
/// </summary>
public sealed class EndPanelsInGameCheck : Behaviour
{
    public string m_kind;
    /// <summary>
    /// m_step runs from 0 to 3; at 4 no case matches and Update does nothing more.
    /// </summary>
    int m_step, m_wait;
    Vector2 m_target;

    [CheckScene("revive-game")]
    [CheckScene("lose-game")]
    public static void Boot(string kind)
    {
        GameBoot.Boot();
        var go = new GameObject("EndPanelsInGameCheck");
        // Keeps the driver alive through the game's scene loads.
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<EndPanelsInGameCheck>().m_kind = kind;
    }

    static BubbleDef Def(int x, int y, byte color) => new() { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color };

    protected override void Update()
    {
        switch (m_step)
        {
            case 0:
                if (!App.Instance || !App.Instance.m_isInitCompleted || LevelManager.Instance == null) return;
                var level = LevelManager.Instance.GetMainLevel(0);
                if (level == null) return;
                var bubbles = new List<BubbleDef>();
                // Adding 5 keeps the remainder from going negative, so colours cycle 1, 2, 3 from
                // x -5. The next row adds 6 and starts at 2.
                for (int x = -5; x <= 5; x++) bubbles.Add(Def(x, 0, (byte)(1 + ((x + 5) % 3))));
                for (int x = -5; x <= 4; x++) bubbles.Add(Def(x, 1, (byte)(1 + ((x + 6) % 3))));
                // The only ball has colour 4, which none of the 21 bubbles has. The swap has to
                // come before the level is played.
                level.levelDef = new BubbleLevelDef
                {
                    bubbles = bubbles.ToArray(),
                    ballCount = 1,
                    shootQueue = new byte[] { 4 },
                    bubbleColors = new byte[] { 1, 2, 3, 4 },
                    scores = new[] { 10, 20, 30 },
                };
                m_step = 1;
                return;
            case 1:
                var game = BubbleGame.Instance;
                if (!game || !game.m_aimInput.m_inputEnable || game.IsBusy()) return;
                var start = game.m_turret.GetSlotPosition(0);
                var target = new Vector2(start.X + 3f, start.Y + 6f);
                game.m_aimInput.PointerDown(target, 0);
                // Kept so that the release lands on the point that was pressed.
                m_target = target;
                m_wait = 3;
                m_step = 2;
                return;
            case 2:
                // With a wait of 3, the release comes on the third update after the press.
                if (--m_wait > 0) return;
                BubbleGame.Instance.m_aimInput.PointerUp(m_target);
                m_step = 3;
                return;
            case 3:
                var revive = UIPanel.GetActivePanel<RevivePanel>();
                if (revive == null || !revive.IsShowCompleted()) return;
                // Pressed once, and only after the dialog has finished showing; "revive-game"
                // leaves it open.
                if (m_kind == "lose-game") revive.OnCloseClick();
                m_step = 4;
                return;
        }
    }
}
