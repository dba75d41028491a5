using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>One chapter of the level list: its levels, its state, its place in the content and its view if it has one.</summary>
public sealed class ChapterInfo
{
    /// <summary>Its node in the list of visible chapters; in that list exactly while the chapter is visible.</summary>
    public readonly LinkedListNode<ChapterInfo> visibleNode;
    public ChapterInfo preChapter, nextChapter;
    public LevelManager.LevelInfo levelInfo;
    /// <summary>The stamp of the last visibility pass that found it in view.</summary>
    public int visibilityCheckVersion;
    /// <summary>Its top edge in the content (y negative downwards).</summary>
    public Vector2 anchorPosition;
    public Rect bounds;
    /// <summary>0 takes the list's default.</summary>
    public float expandedHeight, collapsedHeight;
    public bool isCollapsed = true;
    public bool isUnlock;
    /// <summary>Level indexes, end exclusive.</summary>
    public int levelStart, levelEnd;
    public int chapterIndex;
    public LevelChapterView chapterView;
    public bool isAnimating;

    public ChapterInfo() => visibleNode = new LinkedListNode<ChapterInfo>(this);

    public bool hasUI => chapterView != null;
    public bool isVisible => visibleNode.List != null;
    public float height => isCollapsed ? collapsedHeight : expandedHeight;
    public int levelCount => levelEnd - levelStart;
}
