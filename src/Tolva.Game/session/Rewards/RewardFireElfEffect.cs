using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Fire elves swarm out of a banner and settle on colour bubbles of the board; a bubble that carries one releases
/// a fire elf when it pops.
/// </summary>
public class RewardFireElfEffect : Behaviour
{
    public const float kFlySpeed = 9f;

    public Template m_fireElfTemplate;
    public bool m_isPlaying;
    public List<RewardFireElfEffect_FireElf> m_fireElfs = new List<RewardFireElfEffect_FireElf>();
    public Transform m_contentTransform;
    public Transform m_startTransform;
    public Canvas m_canvas;
    public CanvasGroup m_canvasGroup;
    /// <summary>Bubbles that received an elf from this reward.</summary>
    public int m_attachedCount;

    public void Setup(Camera camera)
    {
        if (m_canvas != null)
        {
            m_canvas.worldCamera = camera;
            m_canvasGroup = m_canvas.GetComponent<CanvasGroup>();
        }
        if (m_canvasGroup != null) m_canvasGroup.alpha = 0f;
    }

    public void StartReward(int elfCount)
    {
        if (elfCount < 0)
        {
            Debug.LogError("Fire elf reward of " + elfCount + " elves; none is shown");
            elfCount = 0;
        }
        gameObject.SetActive(true);
        m_isPlaying = true;
        StartCoroutine(ShowCo(elfCount));
    }

    public bool IsPlaying() => m_isPlaying || m_fireElfs.Count > 0;

    IEnumerator ShowCo(int elfCount)
    {
        m_isPlaying = true;
        yield return null;
        if (m_canvasGroup != null) m_canvasGroup.FadeTo(1f, 0.1f);
        var startCenter = m_startTransform != null ? m_startTransform.position : transform.position;
        for (int i = 0; i < elfCount; i++)
        {
            var elf = CreateFireElf();
            if (elf != null)
            {
                var p = Tolva.Engine.Random.insideUnitCircle;
                elf.m_transform.position = new Vector3(startCenter.X + p.X, startCenter.Y + p.Y, 0f);
                elf.SetWander();
                elf.StartCoroutine(elf.EnterCo());
            }
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);
        if (m_canvasGroup != null) m_canvasGroup.FadeTo(0f, 0.25f);
        yield return null;
        // Elves that could not be made (no template) still settle, at once and without a show.
        int unmade = elfCount - m_fireElfs.Count;
        if (unmade > 0)
        {
            Debug.LogError(unmade + " fire elves could not be made; they settle on their bubbles without a show");
            m_attachedCount += AttachWithoutShow(unmade);
        }
        var targets = GetTargets(m_fireElfs.Count);
        yield return null;
        int withTarget = Math.Min(targets.Count, m_fireElfs.Count);
        // Elves without a bubble to sit on fade away: the reward is lost when the board offers none.
        for (int i = m_fireElfs.Count - 1; i >= withTarget; i--) m_fireElfs[i].StartExit();
        while (m_canvasGroup != null && Tweens.IsTweening(m_canvasGroup)) yield return null;
        var sorting = m_contentTransform != null ? m_contentTransform.GetComponent<SortingGroup>() : null;
        if (sorting != null)
        {
            sorting.sortingLayerName = "Effect";
            sorting.sortingOrder = 1;
        }
        for (int i = 0; i < withTarget && i < m_fireElfs.Count; i++) m_fireElfs[i].SetTarget(targets[i]);
        ListPool<OnBoardBubble>.Release(targets);
        while (m_fireElfs.Count > 0) yield return null;
        m_isPlaying = false;
        m_fireElfs.Clear();
        yield return null;
        Destroy(gameObject);
    }

    protected override void Update()
    {
        for (int i = m_fireElfs.Count - 1; i >= 0; i--)
        {
            if (i >= m_fireElfs.Count) continue;
            var elf = m_fireElfs[i];
            if (!elf) { m_fireElfs.RemoveAt(i); continue; }
            elf.Tick();
        }
    }

    /// <summary>A bubble an elf may settle on: a colour bubble in view with no elf or gem, not leaving the board.</summary>
    public static bool IsEligible(OnBoardBubble b) =>
        b != null && b.def != null && b.def.prefabType == BubblePrefab.Type.Color && !b.isMarkedTobeRemoved && b.isOnBoard
        && (b.def.tags & (BubbleTagDef.Tag.AttachedFireElf | BubbleTagDef.Tag.AttachedGem)) == 0
        && (b.wing == null || !b.wing.m_isFlying);

    static readonly Func<OnBoardBubble, bool> s_isEligible = IsEligible;

    /// <summary>Up to <paramref name="count"/> random eligible bubbles in view (a pooled list; release it).</summary>
    public List<OnBoardBubble> GetTargets(int count)
    {
        var list = ListPool<OnBoardBubble>.Get();
        var game = BubbleGame.Instance;
        if (game == null || game.m_boardManager == null || count <= 0) return list;
        game.m_boardManager.GetVisibleBubbles(list, true, 0, s_isEligible);
        list.Shuffle();
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        return list;
    }

    /// <summary>
    /// Puts up to <paramref name="count"/> elves straight onto random free bubbles (no animation to show them);
    /// returns how many found a bubble.
    /// </summary>
    public static int AttachWithoutShow(int count)
    {
        var game = BubbleGame.Instance;
        if (count <= 0 || game == null || game.m_boardManager == null) return 0;
        var list = ListPool<OnBoardBubble>.Get();
        game.m_boardManager.GetVisibleBubbles(list, true, 0, s_isEligible);
        list.Shuffle();
        int n = Math.Min(count, list.Count);
        for (int i = 0; i < n; i++)
        {
            list[i].def.AddTag(BubbleTagDef.Tag.AttachedFireElf);
            if (list[i].bubbleView != null) list[i].bubbleView.Construct();
        }
        ListPool<OnBoardBubble>.Release(list);
        return n;
    }

    public RewardFireElfEffect_FireElf CreateFireElf()
    {
        if (m_fireElfTemplate == null) return null;
        var go = m_fireElfTemplate.Instantiate(m_contentTransform != null ? m_contentTransform : transform);
        var elf = go != null ? go.GetComponent<RewardFireElfEffect_FireElf>() : null;
        if (elf == null)
        {
            if (go != null) Destroy(go);
            return null;
        }
        elf.Init(this);
        elf.m_transform.localScale = new Vector3(BubbleView.kScale, BubbleView.kScale, 1f);
        m_fireElfs.Add(elf);
        return elf;
    }

    public void OnTargetReach(RewardFireElfEffect_FireElf fireElf)
    {
        var target = fireElf.m_targetBubble;
        if (target != null && target.def != null)
        {
            target.def.AddTag(BubbleTagDef.Tag.AttachedFireElf);
            if (target.bubbleView != null) target.bubbleView.Construct();
            m_attachedCount++;
        }
        var game = BubbleGame.Instance;
        if (game != null && game.m_effectManager != null) game.m_effectManager.PlayCloneWorld(fireElf.m_transform.position);
        Remove(fireElf);
    }

    public void OnTargetExit(RewardFireElfEffect_FireElf fireElf) => Remove(fireElf);

    /// <summary>
    /// The elf's bubble went away before it arrived: it takes another free bubble, or fades out when none is left,
    /// so the reward always comes to an end.
    /// </summary>
    public void OnTargetInvalid(RewardFireElfEffect_FireElf fireElf)
    {
        var candidates = ListPool<OnBoardBubble>.Get();
        var game = BubbleGame.Instance;
        if (game != null && game.m_boardManager != null) game.m_boardManager.GetVisibleBubbles(candidates, true, 0, s_isEligible);
        for (int i = candidates.Count - 1; i >= 0; i--)
            if (IsTargetedByOther(candidates[i], fireElf)) candidates.RemoveBySwap(i);
        if (candidates.Count > 0)
        {
            var pick = candidates[Tolva.Engine.Random.Range(0, candidates.Count)];
            Debug.Log("Fire elf lost its bubble and takes another at " + pick.pos);
            fireElf.SetTarget(pick);
        }
        else
        {
            Debug.Log("Fire elf lost its bubble and no other is free; it leaves");
            fireElf.StartExit();
        }
        ListPool<OnBoardBubble>.Release(candidates);
    }

    bool IsTargetedByOther(OnBoardBubble bubble, RewardFireElfEffect_FireElf self)
    {
        for (int i = 0; i < m_fireElfs.Count; i++)
            if (m_fireElfs[i] != self && m_fireElfs[i] && m_fireElfs[i].m_targetBubble == bubble) return true;
        return false;
    }

    void Remove(RewardFireElfEffect_FireElf fireElf)
    {
        m_fireElfs.Remove(fireElf);
        if (fireElf) Destroy(fireElf.gameObject);
    }
}
