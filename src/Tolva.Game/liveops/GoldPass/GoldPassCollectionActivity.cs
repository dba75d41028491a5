using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The monthly gold-pass season: from the 17th of a month for 16 calendar days every colour bubble collected from
/// the board in a won main-group level counts. Each pass level has a free reward and a gold reward; the gold track
/// needs the gold pass. Season dates are local calendar dates, so a season over a month end or a leap day lasts
/// exactly its 16 days.
/// </summary>
public class GoldPassCollectionActivity : CollectionActivity<GoldPassActivityData>
{
    public const int kSeasonStartDay = 17;
    public const int kSeasonDays = 16;
    public const string kOfferId = "gold_pass";

    public GoldPassActivityData m_data = new();
    public int[] m_progressData = Array.Empty<int>();
    /// <summary>Builds the bubble that flies from the level button into the icon.</summary>
    public Func<Transform, GoldPassFlyer> m_collectFlyerPrefab = GoldPassFlyer.Create;
    /// <summary>The player's level the season waits for (the main group's; tests set their own).</summary>
    public Func<int> m_playerLevel = Player.GetPlayerLevel;

    public override ActivityName m_activityName => ActivityName.GoldPass;

    public override GoldPassActivityData GetData() => m_data;

    public override int[] GetProgressData() => m_progressData;

    public Func<Transform, GoldPassFlyer> GetCollectFlyerPrefab() => m_collectFlyerPrefab;

    public override bool CanCollectAttachableItem() => false;

    public override BubblePrefab.Type GetCollectBubbleType() => BubblePrefab.Type.Color;

    static DateTime Today => GameClock.Now.Date;

    public override void Init()
    {
        var storage = GameStorage.GetData();
        if (storage.goldPassActivity == null)
        {
            storage.goldPassActivity = new GoldPassActivityData();
            Debug.Log("[goldpass] no saved season; an empty one is made");
        }
        m_data = storage.goldPassActivity;
        var config = GameDataConfig.DefaultInstance?.GetConfig();
        m_progressData = config?.goldPass?.levelProgress ?? Array.Empty<int>();
        if (m_progressData.Length == 0) Debug.LogWarning("[goldpass] the game configuration has no goldPass.levelProgress; nothing is collected");
        Sanitize(m_data, m_progressData.Length);
    }

    /// <summary>
    /// Brings a stored record within its bounds (a hand-edited or damaged save): counts not negative, the level
    /// within the ladder, the claimed levels not above the reached one. Each repair is logged.
    /// </summary>
    public static void Sanitize(GoldPassActivityData d, int maxLevel)
    {
        if (d == null) return;
        bool fixedAny = false;
        int Fix(int value, int min, int max, string what)
        {
            int v = Math.Clamp(value, min, Math.Max(min, max));
            if (v != value)
            {
                Debug.LogWarning("[goldpass] stored " + what + " " + value + " is out of range; read as " + v);
                fixedAny = true;
            }
            return v;
        }
        if (!Enum.IsDefined(d.state))
        {
            Debug.LogWarning("[goldpass] stored state " + (int)d.state + " is unknown; the season is cleared");
            d.Reset();
            return;
        }
        bool running = d.state != CollectionActivityState.None;
        d.level = Fix(d.level, running ? 1 : 0, running ? Math.Max(1, maxLevel) : int.MaxValue, "level");
        d.currentCount = Fix(d.currentCount, 0, int.MaxValue, "currentCount");
        d.collectedCount = Fix(d.collectedCount, 0, int.MaxValue, "collectedCount");
        d.accumulatedCount = Fix(d.accumulatedCount, 0, int.MaxValue, "accumulatedCount");
        d.collectionTimes = Fix(d.collectionTimes, 0, int.MaxValue, "collectionTimes");
        d.panelOpenCount = Fix(d.panelOpenCount, 0, int.MaxValue, "panelOpenCount");
        d.lastUnlockLevel = Fix(d.lastUnlockLevel, 0, Math.Max(1, d.level), "lastUnlockLevel");
        d.freeCollectedLevel = Fix(d.freeCollectedLevel, 0, d.level, "freeCollectedLevel");
        d.goldCollectedLevel = Fix(d.goldCollectedLevel, 0, d.level, "goldCollectedLevel");
        if (fixedAny) Debug.LogWarning("[goldpass] the stored season was repaired");
    }

    /// <summary>12 × (year - 2021) + month of today: January 2021 is season 1, December 2025 season 60.</summary>
    public int GetSeasonFromDay() => SeasonOf(Today);

    public static int SeasonOf(DateTime date) => date.Month + 12 * date.Year - 24252;

    /// <summary>The first day of the season window on the 17th of the given date's month, and the day after its last.</summary>
    public static (DateTime start, DateTime end) WindowOf(int year, int month)
    {
        var start = new DateTime(year, month, kSeasonStartDay, 0, 0, 0, DateTimeKind.Local);
        return (start, start.AddDays(kSeasonDays));
    }

    /// <summary>
    /// The season window that holds a day, if any: this month's, or last month's when it runs past the month end (a
    /// day early in a month still belongs to the season that began on the 17th before it).
    /// </summary>
    public static bool TryGetWindow(DateTime today, out DateTime start, out DateTime end)
    {
        today = today.Date;
        (start, end) = WindowOf(today.Year, today.Month);
        if (start <= today && today < end) return true;
        var previous = today.AddMonths(-1);
        (start, end) = WindowOf(previous.Year, previous.Month);
        return start <= today && today < end;
    }

    static DateTime ToDate(long binary) => DateTimeBinary.FromBinary(binary).Date;

    /// <summary>The season's state machine over today's local date: None, Prepare, Started, End and back.</summary>
    public override void UpdateActivityState()
    {
        var d = m_data;
        if (d == null) return;
        var today = Today;
        for (int pass = 0; pass < 2; pass++)
        {
            switch (d.state)
            {
                case CollectionActivityState.None:
                {
                    if (!TryGetWindow(today, out var start, out var end)) return;
                    int season = SeasonOf(start);
                    if (season <= 0) return;
                    ResetData();
                    d.state = CollectionActivityState.Prepare;
                    d.startDate = DateTimeBinary.DateToBinary(start);
                    d.endDate = DateTimeBinary.DateToBinary(end);
                    d.level = 1;
                    d.season = season;
                    d.lastUnlockLevel = 1;
                    Debug.Log("[goldpass] season " + season + " set for " + start.ToString("yyyy-MM-dd") + " to " + end.AddDays(-1).ToString("yyyy-MM-dd"));
                    goto case CollectionActivityState.Prepare;
                }
                case CollectionActivityState.Prepare:
                    if (today >= ToDate(d.endDate)) { d.state = CollectionActivityState.End; return; }
                    if (today < ToDate(d.startDate)) { Debug.Log("[goldpass] the clock went back before the season; cleared"); ResetData(); return; }
                    if (m_playerLevel() < m_requiredLevel) return;
                    d.state = CollectionActivityState.Started;
                    Debug.Log("[goldpass] season " + d.season + " started");
                    goto case CollectionActivityState.Started;
                case CollectionActivityState.Started:
                    if (today < ToDate(d.startDate).AddDays(-2)) { Debug.Log("[goldpass] the clock went back before the season; cleared"); ResetData(); return; }
                    if (today < ToDate(d.endDate)) return;
                    d.state = CollectionActivityState.End;
                    Debug.Log("[goldpass] season " + d.season + " ended");
                    goto case CollectionActivityState.End;
                case CollectionActivityState.End:
                    if (today < ToDate(d.endDate).AddDays(1)) return;
                    Debug.Log("[goldpass] season " + d.season + " cleared");
                    ResetData();
                    break;
                default:
                    return;
            }
        }
    }

    /// <summary>Free rewards not yet claimed up to the reached level, or gold ones while the pass is owned.</summary>
    public bool HasUnclaimLevel()
    {
        var d = m_data;
        if (d == null) return false;
        return d.freeCollectedLevel < d.level || (d.hasGoldPass && d.goldCollectedLevel < d.level);
    }

    /// <summary>The claimed level of a track.</summary>
    public int GetClaimedLevel(GoldPassRewardActivityPanel.RewardType track) =>
        track == GoldPassRewardActivityPanel.RewardType.Gold ? m_data.goldCollectedLevel : m_data.freeCollectedLevel;

    /// <summary>
    /// Why a claim of a level's reward on a track is refused, or null when it may be granted: the level must be
    /// reached and above the track's claimed level, the gold track needs the pass, and there must be a reward.
    /// </summary>
    public string WhyClaimRefused(GoldPassRewardActivityPanel.RewardType track, int level, IReadOnlyList<GameItemValue> items)
    {
        var d = m_data;
        if (d == null || d.state == CollectionActivityState.None) return "no season runs";
        if (level < 1 || level > GetMaxLevel()) return "level " + level + " is not on the ladder of " + GetMaxLevel();
        if (level > d.level) return "level " + level + " is not reached (the season is at level " + d.level + ")";
        if (track == GoldPassRewardActivityPanel.RewardType.Gold && !d.hasGoldPass) return "the gold track needs the gold pass";
        if (GetClaimedLevel(track) >= level) return "level " + level + " is claimed already";
        if (items == null || items.Count == 0) return "level " + level + " has no reward on this track";
        foreach (var i in items)
            if (i == null || i.item == null || i.value <= 0) return "level " + level + " has a malformed reward";
        return null;
    }

    /// <summary>
    /// Claims a level's reward on a track: the items and the track's claimed level in one grant, so a kill leaves
    /// both or neither. False, with nothing changed, when the claim is refused (logged).
    /// </summary>
    public bool Claim(GoldPassRewardActivityPanel.RewardType track, int level, IReadOnlyList<GameItemValue> items)
    {
        var why = WhyClaimRefused(track, level, items);
        if (why != null)
        {
            Debug.LogWarning("[goldpass] claim of the " + track + " reward of level " + level + " refused: " + why);
            return false;
        }
        var grant = new GameGrant("gold pass " + track + " level " + level);
        foreach (var i in items) OfferGrant.Add(grant, i);
        var d = m_data;
        grant.Touch(GameStorage.CreateGrantStore(), () =>
        {
            if (track == GoldPassRewardActivityPanel.RewardType.Gold) d.goldCollectedLevel = level;
            else d.freeCollectedLevel = level;
        }).Commit();
        Debug.Log("[goldpass] claimed the " + track + " reward of level " + level);
        return true;
    }

    /// <summary>
    /// Takes the gold pass as an offer: its items, the offer's bookkeeping and the owned pass in one grant. Returns
    /// the granted items, or none when the pass is owned already or the offer is missing.
    /// </summary>
    public List<GameItemValue> TakeGoldPass(TolvaOffer offer)
    {
        if (m_data == null || m_data.state == CollectionActivityState.None)
        {
            Debug.LogWarning("[goldpass] no season runs; the gold pass is not taken");
            return null;
        }
        if (m_data.hasGoldPass) return null;
        var d = m_data;
        var items = OfferGrant.Take(offer, "gold pass", () => d.hasGoldPass = true);
        if (items != null) Debug.Log("[goldpass] the gold pass is owned for season " + d.season);
        return items;
    }

    /// <summary>One step of the ladder the collector animates: the bar inside a level from one count to another.</summary>
    public struct LadderStep
    {
        public int level;
        public int need;
        public int from;
        public int to;
        public bool levelUp;
    }

    /// <summary>
    /// Moves the collected items into the ladder and returns the steps. The record holds the end state when this
    /// returns (the caller saves it before animating), so a save at any moment can lose no level.
    /// </summary>
    public List<LadderStep> MoveCollectedIntoLadder()
    {
        var steps = new List<LadderStep>();
        var d = m_data;
        int n = GetMaxLevel();
        if (d == null || n == 0) return steps;
        int level = Math.Max(1, d.level);
        while (d.collectedCount > 0 && level < n && !d.isCompleted)
        {
            int need = GetLevelProgressData(level + 1);
            if (need <= 0)
            {
                Debug.LogWarning("[goldpass] pass level " + (level + 1) + " needs " + need + "; it is reached at once");
                need = 0;
            }
            d.currentCount = Math.Clamp(d.currentCount, 0, need);
            int fill = Math.Max(0, Math.Min(d.collectedCount, need - d.currentCount));
            var step = new LadderStep { level = level, need = need, from = d.currentCount, to = d.currentCount + fill };
            d.collectedCount -= fill;
            d.accumulatedCount = (int)Math.Min(int.MaxValue, (long)d.accumulatedCount + fill);
            if (step.to >= need)
            {
                step.levelUp = true;
                level++;
                if (level < n) d.currentCount = 0;
                else
                {
                    d.currentCount = need;
                    level = n;
                    d.isCompleted = true;
                }
            }
            else d.currentCount = step.to;
            d.level = level;
            steps.Add(step);
        }
        return steps;
    }

    /// <summary>The bar of the icon and the panel: progress inside the current level and that level's need.</summary>
    public (int shown, int need, int next) GetProgress()
    {
        int n = GetMaxLevel();
        var d = m_data;
        int next = Math.Clamp(d.level + 1, 1, Math.Max(1, n));
        int need = GetLevelProgressData(next);
        int current = d.level < n ? d.currentCount : need;
        return (Math.Clamp(current, 0, need), need, next);
    }
}
