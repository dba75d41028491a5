using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>Runs the use-and-buy flow of the booster bar.</summary>
    public class BoosterController
    {
        public InventoryBooster m_usingBooster;
        public BubbleGame m_bubbleGame;
        public GameItem m_coinItem;

        public void Init(BubbleGame bubbleGame) => m_bubbleGame = bubbleGame;
        public void ResetState() => m_usingBooster = null;
        public bool IsUsingBooster() => m_usingBooster != null;
        public void UseBooster(InventoryBooster booster) { }
        public void ConfirmUseBooster(bool boosterIsUsed) => m_usingBooster = null;
    }

    public BoosterManager m_boosterManager;
    public BoosterController m_boosterController = new BoosterController();

    public void OnBoosterClick(InventoryBooster booster) { }
    public void EndBooster(bool boosterIsUsed) => m_boosterController.ConfirmUseBooster(boosterIsUsed);
    public void OnEneryBoosterFull(InventoryBooster booster) { }
    public void UseRandomFullEnergyBooster() { }
}
