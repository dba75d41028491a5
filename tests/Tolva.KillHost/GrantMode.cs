using Tolva;
using Tolva.Engine;

namespace Tolva.KillHost;

/// <summary>
/// The kill host's grant mode: takes shop offers, fills and breaks the piggy bank, refills lives and takes the two
/// in-level offers in a loop, each a grant of the game's own, printing "committed OP" once a grant returned. At start
/// it prints what the saves hold, read through the game, so the killer can check items against bookkeeping.
/// </summary>
public static class GrantMode
{
    public const int kPiggyFill = 600;
    public const int kRefillCoins = 100;
    public static readonly string[] kOps = { "coins_1", "piggy_fill", "piggy_bank", "lives_refill", "dont_give_up", "special_level" };

    /// <summary>"state coins C lives L bomb B rainbow R fireball F lightning G addbubble A piggy LEVEL COIN taken ID:N,..."</summary>
    public static string State()
    {
        var inv = Player.GetInventory();
        var d = GameStorage.GetData();
        int V(GameItemName.Name n) => inv.GetValue(n);
        var counts = new Dictionary<string, int>();
        foreach (var id in d.takenOfferIds) counts[id] = counts.TryGetValue(id, out var n) ? n + 1 : 1;
        return "state coins " + V(GameItemName.Name.Coin) + " lives " + V(GameItemName.Name.Lives) + " bomb " + V(GameItemName.Name.Bomb)
            + " rainbow " + V(GameItemName.Name.Rainbow) + " fireball " + V(GameItemName.Name.Fireball) + " lightning " + V(GameItemName.Name.Lightning)
            + " addbubble " + V(GameItemName.Name.AddBubble) + " piggy " + d.piggyBankLevel + " " + d.piggyBankCoin
            + " taken " + string.Join(",", counts.Select(kv => kv.Key + ":" + kv.Value));
    }

    public static int Run(HeadlessHost host, Action<string> say)
    {
        var catalogue = OfferCatalogue.Instance;
        var bank = PiggyBankSystem.Instance;
        if (bank == null) { say("error no piggy bank"); return 1; }
        for (int i = 0; ; i++)
        {
            string op = kOps[i % kOps.Length];
            switch (op)
            {
                case "piggy_fill":
                    if (bank.GetCoin() != 0) break;
                    new GameGrant("piggy fill").Touch(GameStorage.CreateGrantStore(), () => GameStorage.GetData().piggyBankCoin = kPiggyFill).Commit();
                    break;
                case "piggy_bank":
                {
                    var offer = catalogue.GetOffer(catalogue.m_piggyBankId);
                    var items = offer.CreateGrantList();
                    items[0].value = bank.GetCoin();
                    if (items[0].value <= 0) break;
                    if (OfferGrant.Take(offer, items, "piggy bank", bank.Buy) == null) { say("error piggy bank not granted"); return 1; }
                    break;
                }
                case "lives_refill":
                    new GameGrant("lives refill").AddItem(GameItemName.Name.Coin, -kRefillCoins).AddItem(GameItemName.Name.Lives, 1).Commit();
                    break;
                default:
                    if (OfferGrant.Take(catalogue.GetOffer(op), "kill host") == null) { say("error " + op + " not granted"); return 1; }
                    break;
            }
            say("committed " + op);
            host.RunFrames(1);
        }
    }
}
