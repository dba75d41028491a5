using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    public EmitAllBubbleController m_emitAllBubbleController;
    public Template m_rewardBoosterToPlayerEffectTemplate;
    public Template m_rewardBubbleToPlayerEffectTemplate;
    public Template m_unlockSuperShooterEffectTemplate;
    public Template m_rewardFireElfEffectTemplate;
    public Template m_winParticleTemplate;

    partial void BuildRewardEffects(GameObject view, Canvas canvas)
    {
    }

    public RewardColorBubbleEffect CreateRewardColorBubbleEffect() => null;
    public RewardBoosterEffect CreateRewardBoosterEffect() => null;
    public RewardSuperShooterEffect CreateUnlockSuperShooterEffect() => null;
    public RewardFireElfEffect CreateRewardFireElfEffect() => null;

    /// <summary>The win burst at the front slot; destroys itself once it has died out.</summary>
    public ParticleSystem CreateWinParticles() => null;

    public IEnumerator RewardColorBubbleCo(int bubbleCount) { yield break; }
    public IEnumerator RewardBoosterCo(List<BubbleDef> boosterList) { yield break; }
    public IEnumerator UnlockSuperShooterCo() { yield break; }
    public IEnumerator RewardFireElfCo(int fireElfCount) { yield break; }
    public IEnumerator PreGameRewardsCo() { yield break; }
}
