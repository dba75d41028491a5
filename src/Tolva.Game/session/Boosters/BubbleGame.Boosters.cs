/*
 * Takes a booster from the tap on its button to the shot that spends it. OnBoosterClick filters
 * the tap and hands it to the controller, whose coroutine offers the booster for sale when nothing
 * can pay for it, then asks the turret to load it. The booster stays in m_usingBooster, which
 * blocks further taps, until EndBooster reports the shot or the cancel. While a dialog is open the
 * coroutines hold gameIsPaused on the shared game context. BuildBoosterBar has to run before the
 * reset and start methods have a bar to work on.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>Runs the use-and-buy flow of the booster bar: a tap loads a booster, buying it first when there is none.</summary>
    public class BoosterController
    {
        /// <summary>
        /// Doubles as the busy flag: set when the flow starts, before anything is bought or loaded,
        /// and null when no booster is in use.
        /// </summary>
        public InventoryBooster m_usingBooster;
        public BubbleGame m_bubbleGame;
        /// <summary>
        /// Kept so that a price can be checked and paid even when Player.GetInventory() returns
        /// null; TryPay replaces it whenever there is an inventory.
        /// </summary>
        public GameItem m_coinItem;
        /// <summary>The loaded booster came from a full charge; decided when it is loaded, not when it is shot.</summary>
        public bool m_usingEnergy;
        Coroutine m_routine;
        static readonly WaitForSeconds s_afterShop = new WaitForSeconds(0.1f);

        public void Init(BubbleGame bubbleGame)
        {
            m_bubbleGame = bubbleGame;
            var inventory = Player.GetInventory();
            m_coinItem = inventory != null ? inventory.GetItem(GameItemName.Name.Coin) : null;
        }

        public void ResetState()
        {
            // A flow still waiting on a dialog could otherwise go on after the reset and load its
            // booster into the turret.
            if (m_routine != null && m_bubbleGame != null) m_bubbleGame.StopCoroutine(m_routine);
            m_routine = null;
            m_usingBooster = null;
            m_usingEnergy = false;
        }

        public bool IsUsingBooster() => m_usingBooster != null;

        public void UseBooster(InventoryBooster booster)
        {
            if (booster == null || m_bubbleGame == null || IsUsingBooster()) return;
            // The flow clears this field itself when the turret refuses the booster, so it has to
            // be set before the coroutine starts.
            m_usingBooster = booster;
            m_routine = m_bubbleGame.StartCoroutine(UseBoosterCo(booster));
        }

        IEnumerator UseBoosterCo(InventoryBooster booster)
        {
            // The offer appears only when none of the three ways to pay applies: an item in stock,
            // a full charge or unlimited mode. Stock 0 with a full charge goes straight to the
            // turret.
            if (booster.Stock <= 0 && !booster.IsEnergyFull() && !booster.IsUnlimitedMode())
            {
                yield return BuyBoosterCo(booster);
                // BuyBoosterCo hands back no result, so the stock tells whether the sale went
                // through. Still zero means no sale, and the controller is freed for the next tap.
                if (booster.Stock <= 0)
                {
                    m_usingBooster = null;
                    m_routine = null;
                    yield break;
                }
            }
            m_usingEnergy = booster.IsEnergyFull();
            // When the turret refuses, both fields are cleared, or a booster that is not loaded
            // would block the bar. On success they stay set until ConfirmUseBooster.
            if (!m_bubbleGame.m_turret.UseBooster(booster))
            {
                m_usingBooster = null;
                m_usingEnergy = false;
            }
            m_routine = null;
        }

        /// <summary>The shot (true) or the cancel (false) of the loaded booster; a shot spends a full charge first, else one item.</summary>
        public void ConfirmUseBooster(bool boosterIsUsed)
        {
            // The fields are copied and cleared first, so the controller is free again on each
            // path below, including a cancel, which costs nothing.
            var booster = m_usingBooster;
            bool energy = m_usingEnergy;
            m_usingBooster = null;
            m_usingEnergy = false;
            if (booster == null || !boosterIsUsed) return;
            // The charge must have been full at loading and still be full now. With 3 in stock, a
            // booster loaded on a full charge keeps its 3 items; one loaded without it drops to 2,
            // even if the charge has filled up since.
            if (energy && booster.IsEnergyFull()) booster.ConsumeEnergy();
            else if (booster.Stock > 0 && !booster.IsUnlimitedMode())
            {
                var inventory = Player.GetInventory();
                if (inventory != null) inventory.ChangeGameItemValue(booster.m_boosterItem, -1);
                else booster.m_boosterItem.ChangeGameItemValue(-1);
            }
        }

        /// <summary>
        /// Returns 0 without a coin system, which BuyBoosterCo takes as not for sale. The level and
        /// the count of booster shots kept by OnShootBubble are passed along, so the price can
        /// depend on both.
        /// </summary>
        int BoosterPrice(InventoryBooster booster)
        {
            var coins = CoinSystem.Instance;
            if (coins == null) return 0;
            return coins.GetBoosterPrize(booster.m_boosterName, m_bubbleGame.m_gameContext.levelName, m_bubbleGame.m_levelStatistic.m_usePlayerBoosterCount);
        }

        IEnumerator BuyBoosterCo(InventoryBooster booster)
        {
            var ctx = m_bubbleGame.m_gameContext;
            if (ctx.gameIsPaused) yield break;
            int price = BoosterPrice(booster);
            var panels = m_bubbleGame.m_scenePanelManager;
            var panel = panels != null ? panels.GetOrCreatePanel<BuyBoosterPanel>() : null;
            if (price <= 0 || panel == null)
            {
                // No price or no dialog: nothing is sold rather than a free booster.
                Debug.LogError("Booster " + booster.m_boosterName + " cannot be bought here (price " + price + (panel == null ? ", no dialog" : "") + ")");
                yield break;
            }
            // OnBoosterClick and OnPlayerAim both test this flag, so neither taps nor shots get
            // through behind the dialog.
            ctx.gameIsPaused = true;
            panel.Show(m_bubbleGame, booster.m_boosterInfo, price);
            while (panel && panel.m_completionCode == BuyBoosterPanel.CompletionCode.None) yield return null;
            // A panel that disappeared while waiting counts as closed, so the flow ends without a
            // sale instead of reading a dead object.
            var code = panel ? panel.m_completionCode : BuyBoosterPanel.CompletionCode.Close;
            if (panel) panel.ClosePanel();
            // Has to be cleared before the shop or a new offer, because ShopCo and BuyBoosterCo
            // both give up at once while the game is paused.
            ctx.gameIsPaused = false;
            if (code == BuyBoosterPanel.CompletionCode.Buy)
            {
                if (TryPay(price))
                {
                    var inventory = Player.GetInventory();
                    if (inventory != null) inventory.ChangeGameItemValue(booster.m_boosterItem, 1);
                    else booster.m_boosterItem.ChangeGameItemValue(1);
                    AudioManager.PlayBuyItem();
                    yield break;
                }
                // Too few coins turn the purchase into a shop visit. At a price of 90 with 50
                // coins, TryPay takes nothing, the shop opens and the offer then comes back.
                code = BuyBoosterPanel.CompletionCode.Shop;
            }
            if (code == BuyBoosterPanel.CompletionCode.Shop)
            {
                yield return ShopCo();
                // Comes back whatever happened in the shop, with the price looked up again; the
                // player leaves the cycle by buying or closing.
                yield return BuyBoosterCo(booster);
            }
        }

        /// <summary>
        /// Pays in full or not at all: 50 coins cover a price of 50, while 49 return false and stay
        /// untouched.
        /// </summary>
        bool TryPay(int price)
        {
            var inventory = Player.GetInventory();
            if (inventory != null) m_coinItem = inventory.GetItem(GameItemName.Name.Coin);
            if (m_coinItem == null || m_coinItem.value < price) return false;
            if (inventory != null) inventory.ChangeGameItemValue(m_coinItem, -price);
            else m_coinItem.ChangeGameItemValue(-price);
            return true;
        }

        IEnumerator ShopCo()
        {
            var ctx = m_bubbleGame.m_gameContext;
            if (ctx.gameIsPaused) yield break;
            var panels = m_bubbleGame.m_scenePanelManager;
            var shop = panels != null ? panels.GetOrCreatePanel<ShopPanel>() : null;
            if (shop == null)
            {
                Debug.Log("The shop is not available here; back to the booster offer");
                yield break;
            }
            ctx.gameIsPaused = true;
            shop.Show(false);
            while (shop && shop.m_completionCode == ShopPanel.CompletionCode.None) yield return null;
            if (shop) shop.ClosePanel();
            // The pause lasts through this wait, so the tap that closed the shop has 0.1 seconds
            // to pass before the board listens again.
            yield return s_afterShop;
            ctx.gameIsPaused = false;
        }
    }

    public BoosterManager m_boosterManager;
    public BoosterController m_boosterController = new BoosterController();

    partial void BuildBoosterBar(GameObject view, Canvas canvas)
    {
        m_boosterManager = BoosterBar.Build(canvas.transform, this);
        m_boosterController.Init(this);
        if (m_hud != null)
        {
            // The HUD and the turret must already be assigned to the game here, or the bottom bar
            // and the cancel button stay unconnected.
            m_hud.m_bottomBar = m_boosterManager.m_boosterBarObject.GetComponent<RectTransform>();
            if (m_turret != null && m_hud.m_cancelBoosterButton != null) m_hud.m_cancelBoosterButton.onClick.AddListener(m_turret.CancelBooster);
        }
    }

    partial void ResetBoosters()
    {
        m_boosterController.ResetState();
        if (m_boosterManager != null) m_boosterManager.ResetState();
    }

    partial void StartBoosters()
    {
        // Repeats the Init of the build, since the player's inventory may have been loaded in
        // between and the coin item is looked up there.
        m_boosterController.Init(this);
        if (m_boosterManager == null) return;
        m_boosterManager.Init();
        m_boosterManager.UpdateBoosterView();
    }

    /// <summary>A tap on a bar button: ignored while a booster is in use, while the board or turret is busy, or while paused.</summary>
    public void OnBoosterClick(InventoryBooster booster)
    {
        if (booster == null || m_boosterController.IsUsingBooster() || IsBusy() || m_gameContext.gameIsPaused) return;
        m_boosterController.UseBooster(booster);
        AudioManager.PlayBuyItem();
    }

    public void UseBoosterBeforeGameStart(InventoryBooster booster) => OnBoosterClick(booster);

    /// <summary>Fires a charged booster by itself, when one is full.</summary>
    public void UseRandomFullEnergyBooster()
    {
        var booster = m_boosterManager != null ? m_boosterManager.GetEnergyFullBooster() : null;
        if (booster != null) OnBoosterClick(booster);
    }

    public void EndBooster(bool boosterIsUsed) => m_boosterController.ConfirmUseBooster(boosterIsUsed);

    /// <summary>The full-charge flash over the booster's button: the combo hint for the fireball, the collect hint for the bomb.</summary>
    public void OnEneryBoosterFull(InventoryBooster booster)
    {
        if (booster == null || m_effectManager == null) return;
        BoosterFullHintEffect hint = booster.m_boosterName switch
        {
            GameItemName.Name.Fireball => m_effectManager.m_comboHintFullEffect,
            GameItemName.Name.Bomb => m_effectManager.m_collectFullHintEffect,
            _ => null,
        };
        if (hint == null) return;
        var at = booster.GetCollectTargetPoint();
        // Only x and y follow the button; the effect keeps its own z and so its depth in the
        // scene.
        hint.transform.position = new System.Numerics.Vector3(at.X, at.Y, hint.transform.position.Z);
        hint.Show();
    }
}
