using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>
/// Keeps views only on the chapters that intersect the view: finds them by bisection over the chapters' bounds,
/// stamps them with a version instead of clearing a set, and takes and returns their views from two pools, one per look.
/// </summary>
public sealed class LevelViewObjectUpdate
{
    /// <summary>Where idle views wait: far below the content, outside every mask.</summary>
    public static readonly Vector2 m_inPoolAnchorPosition = new(0, -100000);

    public readonly LevelView m_levelView;
    public readonly LinkedList<LevelChapterView> m_expandedChapterViewPool = new();
    public readonly LinkedList<LevelChapterView> m_collapsedChapterViewPool = new();
    public int m_visibilityCheckVersion = 1;
    /// <summary>Views made from the templates because a pool was empty.</summary>
    public int m_createdViewCount;

    /// <summary>Takes every chapter view already under the content into the pool of its look.</summary>
    public LevelViewObjectUpdate(LevelView levelView)
    {
        m_levelView = levelView;
        var content = levelView.content;
        if (content == null) return;
        for (int i = 0; i < content.childCount; i++)
        {
            var view = content.GetChild(i).gameObject.GetComponent<LevelChapterView>();
            if (view != null) Park(view);
        }
    }

    LinkedList<LevelChapterView> PoolOf(bool expanded) => expanded ? m_expandedChapterViewPool : m_collapsedChapterViewPool;

    public void Park(LevelChapterView view)
    {
        var rt = view.m_transform ?? view.gameObject.rectTransform;
        Tweens.Kill(rt);
        view.m_attachedChapterInfo = null;
        rt.anchoredPosition = m_inPoolAnchorPosition;
        if (view.m_poolNode.List == null) PoolOf(view.isExpandedLook).AddLast(view.m_poolNode);
    }

    /// <summary>The chapter gives its view back to the pool.</summary>
    public void Release(ChapterInfo chapter)
    {
        if (chapter.chapterView == null) return;
        Park(chapter.chapterView);
        chapter.chapterView = null;
    }

    /// <summary>An idle view of that look, or a new one from its template under the content.</summary>
    public LevelChapterView Acquire(bool expanded)
    {
        var pool = PoolOf(expanded);
        var node = pool.First;
        if (node != null)
        {
            pool.Remove(node);
            return node.Value;
        }
        var template = expanded ? m_levelView.m_expandedLevelChapterViewPrefab : m_levelView.m_collapsedLevelChapterViewPrefab;
        var view = template?.Instantiate<LevelChapterView>(m_levelView.content);
        if (view == null)
        {
            Debug.LogError("Level list: no " + (expanded ? "expanded" : "collapsed") + " chapter template");
            return null;
        }
        m_createdViewCount++;
        return view;
    }

    /// <summary>Gives the chapter a view of the look its state asks for, placed at its anchor and filled in.</summary>
    public void Attach(ChapterInfo chapter)
    {
        var view = Acquire(!chapter.isCollapsed);
        if (view == null) return;
        chapter.chapterView = view;
        view.OnAttachChapter(chapter);
        var rt = view.m_transform;
        if (MathF.Abs(rt.sizeDelta.Y - chapter.height) > 0.01f) rt.sizeDelta = new Vector2(rt.sizeDelta.X, chapter.height);
        rt.anchoredPosition = chapter.anchorPosition;
        view.BuildUI();
    }

    /// <summary>
    /// Step one of a pass: stamps every chapter that overlaps the span and adds the new ones to the visible list in
    /// chapter order; the chapters added are left in the list's scratch buffer.
    /// </summary>
    public void CollectVisible(float yMin, float yMax)
    {
        var view = m_levelView;
        var chapters = view.m_chapterInfo;
        var added = view.m_visibleChaptersBuffer;
        added.Clear();
        m_visibilityCheckVersion++;
        if (chapters.Length == 0) return;
        var comparer = view.m_chapterComparer;
        comparer.yMin = yMin;
        comparer.yMax = yMax;
        int found = Array.BinarySearch(chapters, null, comparer);
        if (found < 0) return;
        int first = found, last = found;
        while (first > 0 && comparer.Compare(chapters[first - 1], null) == 0) first--;
        while (last < chapters.Length - 1 && comparer.Compare(chapters[last + 1], null) == 0) last++;
        var list = view.m_visibleChapters;
        for (int i = first; i <= last; i++)
        {
            var c = chapters[i];
            c.visibilityCheckVersion = m_visibilityCheckVersion;
            if (c.isVisible) continue;
            var after = list.First;
            while (after != null && after.Value.chapterIndex < c.chapterIndex) after = after.Next;
            if (after != null) list.AddBefore(after, c.visibleNode);
            else list.AddLast(c.visibleNode);
            added.Add(c);
        }
    }

    /// <summary>A whole pass over the visible span: chapters gone from view give their views back, the rest get the right look.</summary>
    public void UpdateVisibleChapters(float yMin, float yMax)
    {
        CollectVisible(yMin, yMax);
        var list = m_levelView.m_visibleChapters;
        for (var node = list.First; node != null;)
        {
            var next = node.Next;
            var c = node.Value;
            if (!c.isAnimating && c.visibilityCheckVersion != m_visibilityCheckVersion)
            {
                Release(c);
                list.Remove(node);
            }
            node = next;
        }
        for (var node = list.First; node != null; node = node.Next)
        {
            var c = node.Value;
            if (c.chapterView != null && c.chapterView.isExpandedLook == c.isCollapsed) Release(c);
        }
        for (var node = list.First; node != null; node = node.Next)
            if (node.Value.chapterView == null) Attach(node.Value);
    }
}
