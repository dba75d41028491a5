using Tolva.Engine;

namespace Tolva;

/// <summary>
/// A scroll view that sits inside another: a drag whose first movement runs across its own axis goes, whole, to
/// the nearest scroll view above (an upright list in a sideways pager turns pages when swiped sideways). The
/// routing itself is the engine scroll view's; this type names the parent it found and the routing in force.
/// </summary>
public class NestedScrollRect : ScrollRect
{
    /// <summary>The nearest active scroll view among the ancestors, found when the view first runs.</summary>
    public ScrollRect _ParentScrollRect;

    /// <summary>True while the current drag belongs to the parent.</summary>
    public bool _RouteToParent => isRoutedToParent;

    protected override void Start()
    {
        base.Start();
        _ParentScrollRect = FindParent();
    }

    ScrollRect FindParent()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<ScrollRect>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }
}
