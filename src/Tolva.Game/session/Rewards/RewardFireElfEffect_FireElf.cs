/*
 * Runs one elf of a reward effect from fade-in to its end. Init ties it to its controller and
 * makes it transparent; the fades then run as coroutines, while movement happens in Tick. Tick
 * checks the target, counts down a short delay, then flies, adding noise drift as long as
 * wandering is on. The controller hears of the result through OnTargetInvalid, OnTargetReach or
 * OnTargetExit.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One fire elf: fades in wandering on noise, then flies to its bubble, or fades out without one.</summary>
public class RewardFireElfEffect_FireElf : Behaviour
{
    public const float kWanderAmplitude = 0.8f;
    /// <summary>
    /// Marks that no noise sample has been taken yet; TickWander tests the X part alone.
    /// </summary>
    public static readonly Vector2 kNoNoise = new Vector2(float.MaxValue, float.MaxValue);

    public OnBoardBubble m_targetBubble;
    public Transform m_transform;
    public Vector2 m_lastNoisePosition = kNoNoise;
    public bool m_isWander;
    public float m_wanderTime;
    public Vector2 m_wanderStartPos;
    public float m_idleTimeBeforeFindGotoTarget;
    public RewardFireElfEffect m_effectController;
    public SpriteRenderer m_renderer;
    public ParticleSystem m_particleSystem;
    public bool m_isExiting;

    public void Init(RewardFireElfEffect owner)
    {
        m_effectController = owner;
        m_transform ??= transform;
        if (m_renderer != null) m_renderer.color = new Color(1f, 1f, 1f, 0f);
        if (m_particleSystem != null) m_particleSystem.gameObject.SetActive(false);
    }

    public void SetWander()
    {
        // Each wander starts at a random point of the noise field, so elves follow different
        // paths. Dropping the last sample keeps the first step at zero instead of a jump from the
        // old path.
        m_isWander = true;
        m_wanderStartPos = new Vector2(Tolva.Engine.Random.value, Tolva.Engine.Random.value);
        m_wanderTime = 0f;
        m_lastNoisePosition = kNoNoise;
    }

    public void ClearWander() => m_isWander = false;

    public void SetTarget(OnBoardBubble bubble)
    {
        m_targetBubble = bubble;
        // The elf lingers for 0.3 to 0.5 s before it flies; Tick counts this down.
        m_idleTimeBeforeFindGotoTarget = Tolva.Engine.Random.Range(0.3f, 0.5f);
    }

    public bool HasTarget() => m_targetBubble != null;

    public void ClearTarget() => m_targetBubble = null;

    public bool IsTargetValid()
    {
        // Tick repeats this test before each step, because the bubble can be removed, leave the
        // board or be tagged with an elf while this one is on its way.
        var b = m_targetBubble;
        return b != null && !b.isMarkedTobeRemoved && (b.wing == null || !b.wing.m_isFlying)
            && b.isOnBoard && b.bubbleView != null && b.def != null && (b.def.tags & BubbleTagDef.Tag.AttachedFireElf) == 0;
    }

    public void ShowEnterAnimation() => StartCoroutine(EnterCo());

    public void ShowExitAnimation() => StartExit();

    /// <summary>Fades out and leaves; an elf already leaving is not started twice.</summary>
    public void StartExit()
    {
        if (m_isExiting) return;
        m_isExiting = true;
        ClearTarget();
        StartCoroutine(ExitCo());
    }

    public IEnumerator EnterCo()
    {
        if (m_renderer != null) m_renderer.FadeTo(1f, 0.25f);
        yield return new WaitForSeconds(0.3f);
        // An exit may have begun during the 0.3 s wait, and particles started now would play on an
        // elf that is leaving.
        if (m_particleSystem != null && !m_isExiting)
        {
            m_particleSystem.gameObject.SetActive(true);
            m_particleSystem.Play(true);
        }
    }

    public IEnumerator ExitCo()
    {
        if (m_renderer != null)
        {
            // The fade-in may still be running; it is killed so that two tweens don't both drive
            // the alpha.
            Tweens.Kill(m_renderer);
            m_renderer.FadeTo(0f, 0.25f);
        }
        yield return new WaitForSeconds(0.2f);
        if (m_particleSystem != null)
        {
            m_particleSystem.Stop(true);
            while (m_particleSystem.IsAlive(true)) yield return null;
        }
        while (m_renderer != null && Tweens.IsTweening(m_renderer)) yield return null;
        // Reached once the live particles and the fade are finished, so nothing visible is cut
        // off.
        if (m_effectController != null) m_effectController.OnTargetExit(this);
        else Destroy(gameObject);
    }

    public void Tick()
    {
        if (HasTarget())
        {
            if (!IsTargetValid())
            {
                ClearTarget();
                if (m_effectController != null) m_effectController.OnTargetInvalid(this);
                return;
            }
            // The Tick that takes the delay to zero or below still just waits; flight begins on
            // the next one.
            if (m_idleTimeBeforeFindGotoTarget > 0f) m_idleTimeBeforeFindGotoTarget -= Time.deltaTime;
            else if (TickGotoTarget()) return;
        }
        if (m_isWander) TickWander();
    }

    /// <summary>Moves towards the target; true once it has arrived (and been handed to its owner).</summary>
    public bool TickGotoTarget()
    {
        var target = m_targetBubble.bubbleView.m_transform.position;
        var pos = m_transform.position;
        var to = new Vector2(target.X - pos.X, target.Y - pos.Y);
        float dist = to.Length();
        float step = RewardFireElfEffect.kFlySpeed * Time.deltaTime;
        // The last step snaps to the target, which prevents overshoot and also a division by zero
        // when dist is 0. With dist 3 and step 0.5 the elf moves a sixth of the way, leaving 2.5.
        var next = dist <= step ? new Vector2(target.X, target.Y) : new Vector2(pos.X, pos.Y) + to / dist * step;
        float left = Vector2.Distance(next, new Vector2(target.X, target.Y));
        // Noise stops within one unit of the target, so drift can't push the elf off its final
        // approach.
        if (left < 1f) ClearWander();
        if (left < 0.001f)
        {
            m_transform.position = new Vector3(target.X, target.Y, 0f);
            if (m_effectController != null) m_effectController.OnTargetReach(this);
            return true;
        }
        m_transform.position = new Vector3(next.X, next.Y, 0f);
        return false;
    }

    public static Vector2 NoiseOffset(Vector2 origin, float t) =>
        kWanderAmplitude * new Vector2(Perlin.Noise(origin.X + t, origin.Y), Perlin.Noise(origin.X, origin.Y + t));

    public void TickWander()
    {
        var n = NoiseOffset(m_wanderStartPos, m_wanderTime);
        // Only the change in noise is added, so drift combines with flight: samples of 0.10 then
        // 0.14 move the elf by 0.04. The first sample is compared with itself and moves nothing.
        var last = m_lastNoisePosition.X == float.MaxValue ? n : m_lastNoisePosition;
        m_lastNoisePosition = n;
        m_transform.localPosition += new Vector3(n - last, 0f);
        m_wanderTime += Time.deltaTime;
    }
}
