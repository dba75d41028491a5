using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// Sixteen levels in the real window with the pointer, through every road between the game scene and the map, with
/// the game quit and started again twice on the way (once in a level, once at the map). After every level the saved
/// progress, the coins and the lives are what that road gives, a shot was fired in every start, and no save was put
/// aside as unreadable. The catalogue's levels are small and their outcomes do not depend on aim (see
/// <see cref="RoadContent"/>); the game reports its buttons and when aiming is ready (TOLVA_UI_LOG=1).
/// </summary>
[Collection("Window")]
public sealed class LongRoadTests
{
    static readonly string[] s_levels =
    {
        "win", "win", "win", "win", "win2short", "win2short", "win", "win2",
        "win", "win", "win", "win", "win", "win", "win", "win",
    };

    // The shipped price table, first band: a level's play price and the first revive's price.
    const int kPlayCoins = 100, kReviveCoins = 200, kStartCoins = 500, kMaxLives = 5;

    sealed class Road
    {
        public readonly string dir;
        public readonly StringBuilder steps = new();
        public int coins = kStartCoins;
        public readonly int[] wins = new int[s_levels.Length], loses = new int[s_levels.Length];
        public readonly HashSet<int> shotIn = new();
        public int records;
        public bool rateAsked;
        /// <summary>First wins so far: every tenth opens the spin wheel for its free pass spin.</summary>
        public int firstWins;
        public Road(string d) { dir = d; }
    }

    /// <summary>One run of the game on the road's data folder; the body drives it and returns when it should quit.</summary>
    static GameProcess RunOnce(Road road, string content, string name, Action<WindowDriver, Session> body)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        road.steps.AppendLine("=== " + name + " in " + road.dir);
        Exception failed = null;
        var r = GameProcess.Run(new[] { "--frames", "200000", "--size", "540x960" }, timeoutSeconds: 240, dataDir: road.dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, road.steps);
            try { body(ui, new Session(road, g, ui)); }
            catch (Exception e)
            {
                failed = e;
                road.steps.AppendLine("driver stopped: " + e.Message);
                WindowDriver.Screenshot(Path.Combine(road.dir, "stopped.png"));
            }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = road.steps + "\n" + r.Describe();
        // Each run starts its own log; keep it beside the saves for a look after a failure.
        try { File.Copy(r.LogPath, Path.Combine(road.dir, "Logs", name.Split(':')[0].Replace(' ', '-') + ".log"), true); } catch (IOException) { }
        Assert.True(failed == null, why);
        Assert.False(r.timedOut, why);
        Assert.True(r.exitCode == 0, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        CheckSaves(road, why);
        return r;
    }

    /// <summary>What one run of the game has seen: its own log, its own counts of openings and records.</summary>
    sealed class Session
    {
        readonly Road m_road;
        readonly GameProcess m_game;
        readonly WindowDriver m_ui;
        int m_aim;
        (float x, float y) m_turret;
        public int level;

        public Session(Road road, GameProcess game, WindowDriver ui)
        {
            m_road = road;
            m_game = game;
            m_ui = ui;
            // The event log goes on across runs: this run's records are the ones after those already there.
            m_records = LevelEnds().Count;
        }

        List<EventLog.Line> LevelEnds()
        {
            try { return EventLog.Read(m_game.dataDir).Where(l => l.Channel == "analytics" && l.Name == "level_end").ToList(); }
            // A line still being written: read again on the next poll.
            catch (Exception e) when (e is IOException or JsonException) { return new List<EventLog.Line>(); }
        }

        /// <summary>Waits for the level's start and for aiming to be ready.</summary>
        public void Started(int number)
        {
            // A start the map's dialog already waited for.
            if (m_startedByNext == number) { m_startedByNext = 0; return; }
            level = number;
            m_ui.WaitLines("Start Level " + number, CountStarts(number), 60);
            Ready();
        }

        int m_starts;
        readonly Dictionary<int, int> m_startsOf = new();
        int CountStarts(int number)
        {
            m_starts++;
            int n = m_startsOf.GetValueOrDefault(number) + 1;
            m_startsOf[number] = n;
            return n;
        }

        public void Ready()
        {
            m_turret = m_ui.WaitAimReady(++m_aim);
            Thread.Sleep(300);
        }

        public void Shoot()
        {
            m_ui.ShootUpFrom(m_turret);
            m_road.shotIn.Add(level);
        }

        /// <summary>Waits for the level's end record and checks coins, lives, the shots and the saved progress.</summary>
        public void Ended(bool win, bool firstWin = false, int revivesPaid = 0, bool countsLoss = false)
        {
            m_road.records++;
            EventLog.Line last = null;
            var end = DateTime.UtcNow.AddSeconds(40);
            int have = 0;
            while (DateTime.UtcNow < end)
            {
                var all = LevelEnds();
                have = all.Count;
                if (have >= m_records + 1) { last = all[m_records]; break; }
                Thread.Sleep(150);
            }
            Assert.True(last != null, $"no end record of level {level} ({have} records)\n{m_road.steps}");
            m_records++;
            int Number(string key) => int.Parse(last[key], CultureInfo.InvariantCulture);
            string what = $"level {level} {(win ? "won" : "lost")}: {string.Join(" ", last.Params.Select(p => p.Key + "=" + p.Value))}\n{m_road.steps}";
            Assert.True(last["success"] == (win ? "1" : "0"), what);
            Assert.True(Number("level_name") == level, what);
            int rate = Number("Rate");
            m_road.coins -= revivesPaid * kReviveCoins;
            if (win)
            {
                m_road.wins[level - 1]++;
                // First-win coins: the play price and a tenth of it for each star; later wins pay nothing.
                if (firstWin) m_road.coins += kPlayCoins + rate * (kPlayCoins / 100) * 10;
                Assert.True(rate >= 1, what);
            }
            else if (countsLoss) m_road.loses[level - 1]++;
            Assert.True(Number("Coin") == m_road.coins, $"coins: expected {m_road.coins}; {what}");
            // Lives are unlimited from every start, so no loss takes one.
            Assert.True(Number("Lives") == kMaxLives, what);
            if (m_road.shotIn.Contains(level)) Assert.True(Number("ShootCount") >= 1, "no shot counted; " + what);
            m_road.steps.AppendLine($"checked level {level}: coins {m_road.coins}");
            // A win is saved at once; a loss is saved with the next save of the catalogue (checked after each run).
            if (win) CheckProgress(m_road, wonOnly: true, what);
            CheckSaves(m_road, what);
            if (win && firstWin && ++m_road.firstWins % SpinWheelSystem.kPassLevelCount == 0) AnswerPassSpin();
        }

        int m_passSpins;

        /// <summary>
        /// The win dialog's wheel spins by itself; its prize joins the road's coins and the wheel is closed from the
        /// buttons it reports after the spin (its second report).
        /// </summary>
        void AnswerPassSpin()
        {
            m_passSpins++;
            m_ui.WaitLog("[daily] spin done", 40, m_passSpins);
            var granted = m_ui.LastLog(@"spin sector (\d+) granted \(PassLevels\)");
            Assert.True(granted.Success, "no pass spin granted\n" + m_road.steps);
            var prize = SpinWheelBuilder.DefaultSectors()[int.Parse(granted.Groups[1].Value, CultureInfo.InvariantCulture)].itemValues[0];
            if (prize.name == GameItemName.Name.Coin) m_road.coins += prize.value;
            m_road.steps.AppendLine($"pass spin: {prize.value} {prize.name}");
            m_ui.PressUntil("SpinWheel", "CloseButton", "[dialog] SpinWheel Close", 30, 2 * m_passSpins);
        }

        int m_records;

        public void Answer(string panel, string button, string answer) => m_ui.Answer(panel, button, answer);

        public void PlayFromMap(int number)
        {
            m_ui.Answer("LevelMap", "Play", "[ui] LevelStartPanel opened");
            PlayFromStartDialog(number);
        }

        /// <summary>The map's start dialog's Play: a level never won costs its price when the coins cover it.</summary>
        void PlayFromStartDialog(int number)
        {
            m_ui.PassStartDialogLesson();
            m_ui.Answer("LevelStartPanel", "PlayButton", "Start Level " + number);
            if (m_road.wins[number - 1] == 0 && m_road.coins >= kPlayCoins) m_road.coins -= kPlayCoins;
            Started(number);
        }

        /// <summary>Next past level 2 goes by the map, which opens the next level's start dialog by itself.</summary>
        void NextTo(int number)
        {
            Answer("WinPanel", "Next", "[dialog] WinPanel Next");
            // The first win of a level above 10 asks for a rating once; the player closes it.
            if (level > 10 && !m_road.rateAsked)
            {
                m_road.rateAsked = true;
                Answer("RateRequestPanel", "CloseButton", "[dialog] RateRequestPanel Close");
            }
            if (number > 3)
            {
                PlayFromStartDialog(number);
                m_startedByNext = number;
            }
        }

        int m_startedByNext;

        public void WinNext(int number, bool first = true)
        {
            Shoot();
            Ended(true, first);
            NextTo(number);
        }

        public void WinNextAfterRevive()
        {
            Shoot();
            Ended(true, true, revivesPaid: 1);
            NextTo(level + 1);
        }

        /// <summary>The back key opens the pause dialog; failing that (a window without focus), the pause button.</summary>
        public void Pause()
        {
            m_ui.Key("Escape");
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    m_ui.WaitLog("[ui] BubblePausePanel opened", 4, m_pauses + 1);
                    break;
                }
                catch (InvalidOperationException) when (attempt < 3) { m_ui.ClickAt(78f / 1080f, 105f / 1920f); }
            }
            m_pauses++;
        }

        int m_pauses;
    }

    static Dictionary<int, (int win, int lose)> ReadProgress(string dir)
    {
        var result = new Dictionary<int, (int, int)>();
        var path = Path.Combine(dir, "LD_Main");
        if (!File.Exists(path)) return result;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var s in doc.RootElement.GetProperty("m_levelStatus").EnumerateArray())
            result[s.GetProperty("levelIndex").GetInt32()] = (s.GetProperty("winCount").GetInt32(), s.GetProperty("loseCount").GetInt32());
        return result;
    }

    static void CheckProgress(Road road, bool wonOnly, string why)
    {
        var saved = ReadProgress(road.dir);
        for (int i = 0; i < s_levels.Length; i++)
        {
            saved.TryGetValue(i, out var s);
            Assert.True(s.win == road.wins[i], $"level {i + 1}: {s.win} wins saved, {road.wins[i]} played\n{why}");
            if (!wonOnly) Assert.True(s.lose == road.loses[i], $"level {i + 1}: {s.lose} losses saved, {road.loses[i]} played\n{why}");
        }
    }

    static void CheckSaves(Road road, string why)
    {
        var bad = Directory.GetFiles(road.dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "content" + Path.DirectorySeparatorChar) && Path.GetFileName(f).Contains(".bad", StringComparison.Ordinal))
            .ToArray();
        Assert.True(bad.Length == 0, "put aside as unreadable: " + string.Join(", ", bad) + "\n" + why);
    }

    [XdotoolFact]
    public void Sixteen_levels_through_every_road_and_two_restarts_keep_progress_coins_and_lives()
    {
        var road = new Road(GameProcess.NewDataDir());
        var content = RoadContent.Make(road.dir, s_levels);

        RunOnce(road, content, "first run: a new player, quit in level 10", (ui, s) =>
        {
            // Next in place: levels 1 and 2 go straight on.
            s.Started(1);
            s.WinNext(2);
            s.Started(2);
            s.WinNext(3);
            // Next by way of the map: the map starts level 4 by itself.
            s.Started(3);
            s.WinNext(4);
            s.Started(4);
            // The win dialog closed: the map's Play.
            s.Shoot();
            s.Ended(true, true);
            s.Answer("WinPanel", "Close", "[dialog] WinPanel Close");
            s.PlayFromMap(5);
            // Out of bubbles, no revive, retried from the lose dialog; then revived for coins and won.
            s.Shoot();
            s.Answer("RevivePanel", "CloseButton", "[dialog] RevivePanel Close");
            s.Ended(false, countsLoss: true);
            s.Answer("LosePanel", "PlayButton", "[dialog] LosePanel Play");
            // A retry from the lose dialog pays the level's play price, which the map's start set.
            road.coins -= kPlayCoins;
            s.Started(5);
            s.Shoot();
            s.Answer("RevivePanel", "PlayOnWithCoin", "[dialog] RevivePanel Continue");
            s.Ready();
            s.WinNextAfterRevive();
            // A loss left for the map and played again.
            s.Started(6);
            s.Shoot();
            s.Answer("RevivePanel", "CloseButton", "[dialog] RevivePanel Close");
            // The day's second closed revive dialog brings the don't-give-up offer; declined.
            s.Answer("DontGiveUpOfferPanel", "CloseButton", "[dialog] DontGiveUpOfferPanel Close");
            s.Ended(false, countsLoss: true);
            s.Answer("LosePanel", "CloseButton", "[dialog] LosePanel Close");
            s.PlayFromMap(6);
            s.Shoot();
            s.Answer("RevivePanel", "PlayOnWithCoin", "[dialog] RevivePanel Continue");
            s.Ready();
            s.WinNextAfterRevive();
            // Pause and Home before a shot: no loss; the map's Play starts the level again.
            s.Started(7);
            s.Pause();
            s.Answer("BubblePausePanel", "Home", "[dialog] BubblePausePanel Home");
            s.Ended(false);
            s.PlayFromMap(7);
            s.WinNext(8);
            // Pause and Home after a shot: the quit warning, then the loss, left for the map.
            s.Started(8);
            s.Shoot();
            s.Pause();
            s.Answer("BubblePausePanel", "Home", "[dialog] BubblePausePanel Home");
            s.Answer("QuitGamePanel", "Ok", "[dialog] QuitGamePanel Ok");
            s.Ended(false);
            s.Answer("LosePanel", "CloseButton", "[dialog] LosePanel Close");
            s.PlayFromMap(8);
            s.Shoot();
            s.WinNext(9);
            s.Started(9);
            s.WinNext(10);
            // Quit in a level.
            s.Started(10);
        });
        CheckProgress(road, wonOnly: false, road.steps.ToString());

        RunOnce(road, content, "second run: back on the map, quit at the map", (ui, s) =>
        {
            s.PlayFromMap(10);
            s.Shoot();
            s.Ended(true, true);
            s.Answer("WinPanel", "Close", "[dialog] WinPanel Close");
            ui.WaitLog("[ui] LevelMap opened", 30, 2);
            Thread.Sleep(500);
        });
        CheckProgress(road, wonOnly: false, road.steps.ToString());

        RunOnce(road, content, "third run: the rest of the levels", (ui, s) =>
        {
            s.PlayFromMap(11);
            for (int level = 11; level <= s_levels.Length; level++)
            {
                if (level > 11) s.Started(level);
                if (level < s_levels.Length) s.WinNext(level + 1);
                else
                {
                    s.Shoot();
                    s.Ended(true, true);
                }
            }
        });
        CheckProgress(road, wonOnly: false, road.steps.ToString());

        for (int i = 0; i < s_levels.Length; i++)
            Assert.True(road.shotIn.Contains(i + 1), $"no shot in level {i + 1}");
        Assert.True(road.wins.All(w => w == 1), road.steps.ToString());
    }
}
