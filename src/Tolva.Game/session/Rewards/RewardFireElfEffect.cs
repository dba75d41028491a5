using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Fire elves swarm out of a banner and settle on colour bubbles of the board.</summary>
public class RewardFireElfEffect : Behaviour
{
    public RewardFireElfEffect_FireElf m_fireElfTemplate;
    public bool m_isPlaying;
    public List<RewardFireElfEffect_FireElf> m_fireElfs = new List<RewardFireElfEffect_FireElf>();
    public Transform m_contentTransform;
    public Transform m_startTransform;
    public Canvas m_canvas;
    public CanvasGroup m_canvasGroup;

    public bool IsPlaying() => m_isPlaying || m_fireElfs.Count > 0;
    public void Setup(Camera camera) { }
    public void StartReward(int elfCount) { }
}

/// <summary>One fire elf: wanders on noise, then flies to its bubble.</summary>
public class RewardFireElfEffect_FireElf : Behaviour
{
    public OnBoardBubble m_targetBubble;
    public Transform m_transform;
    public Vector2 m_lastNoisePosition = new Vector2(float.MaxValue, float.MaxValue);
    public bool m_isWander;
    public float m_wanderTime;
    public Vector2 m_wanderStartPos;
    public float m_idleTimeBeforeFindGotoTarget;
    public RewardFireElfEffect m_effectController;
    public SpriteRenderer m_renderer;
    public ParticleSystem m_particleSystem;
}
