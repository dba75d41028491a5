using System.Text;
using Tolva;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Bot;

// Boots the game headless over a data folder, prints what it loaded, waits for "go" on standard input, then wins
// main levels one after another with the bot until it is killed (or has won --levels levels). Each win prints
// "committed INDEX" once its grant returned, so the killer knows what must survive.
//
//   Tolva.KillHost --data-dir DIR [--seed N] [--levels N] [--mode grants]
//   Tolva.KillHost --daily ... (the daily features' lane, DailyKillMode.cs)
//   Tolva.KillHost --chests ... (the chests' lane, ChestKillMode.cs)
// With --mode grants it takes offers instead of winning levels (GrantMode).
if (args.Length > 0 && args[0] == "--daily") return DailyKillMode.Run(args);
if (args.Length > 0 && args[0] == "--chests") return ChestKillMode.Run(args);
if (args.Length > 0 && args[0] == "--goldpass") return GoldPassKillMode.Run(args);
string dataDir = null, mode = "levels";
int seed = 1, maxLevels = 30;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--data-dir": dataDir = args[++i]; break;
        case "--seed": seed = int.Parse(args[++i]); break;
        case "--levels": maxLevels = int.Parse(args[++i]); break;
        case "--mode": mode = args[++i]; break;
    }
}
if (dataDir == null) { Console.Error.WriteLine("--data-dir needed"); return 2; }
AppPaths.DataRoot = dataDir;
Debug.WriteToConsole = false;
Debug.OpenLogFile(Path.Combine(dataDir, "Logs", "Player.log"));
var stdout = Console.Out;
void Say(string line) { stdout.WriteLine(line); stdout.Flush(); }

var host = new HeadlessHost(render: false);
// The bot plays no start-up lessons: they wait for a person's touch.
TutorialManager.s_lessonsOn = false;
Tolva.LevelMapNS.MainPageView.s_autoShowsOn = false;
GameBoot.Boot();
host.RunFrames(2);
if (!host.RunUntilRealTime(() => App.Instance && App.Instance.m_isInitCompleted, 30f)) { Say("error boot"); return 1; }
var lm = LevelManager.Instance;
int count = Math.Min(maxLevels, lm.GetLevelCount(0));

// What the killer needs to check the files: the first-win coins of each level by stars, a new player's coins.
var table = new StringBuilder("wincoins");
for (int i = 0; i < count; i++)
{
    table.Append(' ');
    for (int s = 0; s <= 3; s++) table.Append(s > 0 ? "," : "").Append(CoinSystem.Instance.GetWinCoinForLevel(new LevelName(0, i), s));
}
Say(table.ToString());
int startCoins = 0;
foreach (var d in GameResources.Instance.m_defaultGameItemValues) if (d.name == GameItemName.Name.Coin) startCoins = d.value;
Say("startcoins " + startCoins);
const int kPassSpinCoins = 50;
if (mode != "grants")
{
    // Every tenth first win spins the wheel for free: here every sector pays the same coins, so the killer can count
    // the prizes from the spins the key/value save holds.
    Resources.RegisterTemplate(SpinWheel.kTemplatePath, parent =>
    {
        var go = SpinWheelBuilder.Build(parent);
        foreach (var r in go.GetComponent<SpinWheel>().m_rewards) r.sector = new SpinWheelSector(1f, new DailyReward(GameItemName.Name.Coin, kPassSpinCoins));
        return go;
    });
    Say("passspin " + kPassSpinCoins);
}
if (mode == "grants")
{
    Say(Tolva.KillHost.GrantMode.State());
    GameGrant.Flush();
    Say("ready coins " + Player.GetCoins());
    if (Console.In.ReadLine() != "go") return 0;
    return Tolva.KillHost.GrantMode.Run(host, Say);
}
// A grant made at start-up (the day's reset) is written whole before the parent reads the files.
GameGrant.Flush();
Say("ready coins " + Player.GetCoins());
if (Console.In.ReadLine() != "go") return 0;

Tolva.Engine.Random.InitState(seed);
host.step = 1f / 15f;
var bot = new PlayerBot();
// Declines every open dialog of the game scene: end dialogs, offers, a random booster at the start; and closes the
// wheel the win dialog opened once it has spun.
void CloseDialogs(BubbleGame game)
{
    var wheel = GameObject.FindObjectOfType<SpinWheel>();
    if (wheel) wheel.OnCloseClick();
    var panels = game.m_scenePanelManager;
    var root = panels.m_panelRootTransform != null ? panels.m_panelRootTransform : panels.transform;
    for (int i = 0; i < root.childCount; i++)
    {
        var panel = root.GetChild(i).gameObject.GetComponent<UIPanel>();
        if (panel == null || panel.IsDestroyScheduled || panel.m_state != UIPanel.State.Opened) continue;
        if (panel is RandomBoosterPanel random) random.OnNoThanksClick();
        else if (panel is BubblePausePanel pause) pause.m_completionCode = BubblePausePanel.CompletionCode.Home;
        else if (panel is QuitGamePanel quit) quit.m_completionCode = QuitGamePanel.CompletionCode.Ok;
        else panel.OnCloseClick();
    }
}

bool AtMap() =>
    GameSceneManager.Instance.m_currentScene is LevelSceneManager && !GameSceneManager.Instance.m_isInTransition && !BubbleSceneManager.s_sceneIsStarted;

// Closes whatever end dialog is open (win, revive, lose, offers) until the session leaves for the map.
bool BackToMap()
{
    return host.RunUntil(() =>
    {
        if (AtMap()) return true;
        var game = BubbleGame.Instance;
        if (game)
        {
            CloseDialogs(game);
            // A level in play (one that start-up handed over to) is left through the pause dialog's Home.
            if (game.m_gameContext.gameIsStarted && !game.m_gameContext.gameIsPaused && !game.m_gameContext.gameIsCompleted && !game.IsBusy())
                game.ShowSettingsPanel();
        }
        return false;
    }, 60 * 120);
}

if (!host.RunUntil(() => AtMap() || (BubbleGame.Instance && PlayerBot.IsReady(BubbleGame.Instance)), 60 * 60)) { Say("error no map and no level after start-up"); return 1; }
while (true)
{
    int next = -1;
    for (int i = 0; i < count; i++)
        if (lm.GetLevel(new LevelName(0, i)).status.winCount == 0) { next = i; break; }
    if (next < 0) { Say("done"); break; }
    var name = new LevelName(0, next);
    // The level that start-up handed over to is played where it stands, ready or still opening.
    var current = BubbleGame.Instance;
    bool inLevel = current && BubbleSceneManager.s_sceneIsStarted && current.m_gameContext.levelName == name
        && !current.m_gameContext.gameIsCompleted && !current.m_lastLevelWon.HasValue;
    if (!inLevel)
    {
        if (!BackToMap()) { Say("error the map did not come back"); return 1; }
        // As the map's Play does (the level unlocked and saved), without the coins to play, which the check would
        // have to count.
        if (lm.UnlockLevel(name)) lm.Save();
        App.Instance.ShowBubbleGameScene(name, 0, false, 0, 0);
    }
    // A start offer (a random booster after a loss) is declined.
    if (!host.RunUntil(() =>
        {
            var g = BubbleGame.Instance;
            if (!g || g.m_gameContext.levelName != name) return false;
            CloseDialogs(g);
            return PlayerBot.IsReady(g);
        }, 60 * 60))
    {
        Say("error level " + next + " did not start");
        return 1;
    }
    var game = BubbleGame.Instance;
    var status = lm.GetLevel(name).status;
    var won = bot.PlayLevel(host, game);
    if (won == true)
    {
        // The win's progress and coins are granted once the end-of-level shots are spent.
        if (!host.RunUntil(() => status.winCount > 0, 60 * 60)) { Say("error win of " + next + " not recorded"); return 1; }
        Say("committed " + next + " rate " + status.rate + " coins " + Player.GetCoins());
    }
    else Say("lost " + next + " " + (won.HasValue ? "" : "stalled"));
}
host.runtime.SendQuit();
return 0;
