using System.Numerics;

namespace Tolva.Engine;

public enum RotateMode
{
    /// <summary>The short way round to the target angle.</summary>
    Fast,
    /// <summary>To the exact angle given, turning past 360 when it is beyond.</summary>
    FastBeyond360,
}

/// <summary>One-line tweens of transforms, rect transforms, renderers and UI graphics; each targets the component.</summary>
public static class TweenShortcuts
{
    static T Setup<T>(T t, object target, Ease? ease) where T : Tween
    {
        t.SetTarget(target);
        if (ease.HasValue) t.m_ease = ease.Value;
        return t;
    }

    // ---- transforms ----

    public static Vector3Tweener MoveTo(this Transform tr, Vector3 position, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => tr.position, v => tr.position = v, position, duration), tr, ease);

    public static Vector3Tweener LocalMoveTo(this Transform tr, Vector3 position, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => tr.localPosition, v => tr.localPosition = v, position, duration), tr, ease);

    public static Vector3Tweener ScaleTo(this Transform tr, Vector3 scale, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => tr.localScale, v => tr.localScale = v, scale, duration), tr, ease);

    public static Vector3Tweener ScaleTo(this Transform tr, float scale, float duration, Ease? ease = null) =>
        ScaleTo(tr, new Vector3(scale, scale, scale), duration, ease);

    /// <summary>World rotation about z, in degrees.</summary>
    public static FloatTweener RotateTo(this Transform tr, float degrees, float duration, RotateMode mode = RotateMode.Fast, Ease? ease = null)
    {
        var t = Setup(Tweens.To(() => tr.rotationZ, v => tr.rotationZ = v, degrees, duration), tr, ease);
        t.m_shortestAngle = mode == RotateMode.Fast;
        return t;
    }

    /// <summary>Local rotation about z, in degrees.</summary>
    public static FloatTweener LocalRotateTo(this Transform tr, float degrees, float duration, RotateMode mode = RotateMode.Fast, Ease? ease = null)
    {
        var t = Setup(Tweens.To(() => tr.localRotationZ, v => tr.localRotationZ = v, degrees, duration), tr, ease);
        t.m_shortestAngle = mode == RotateMode.Fast;
        return t;
    }

    /// <summary>A Catmull-Rom path in world space from the current position through the waypoints.</summary>
    public static PathTweener PathTo(this Transform tr, Vector3[] waypoints, float duration, int resolution = 10, Ease? ease = null) =>
        Setup(Tweens.Register(new PathTweener(() => tr.position, v => tr.position = v, waypoints, duration, resolution)), tr, ease);

    /// <summary>A Catmull-Rom path in the parent's space from the current local position through the waypoints.</summary>
    public static PathTweener LocalPathTo(this Transform tr, Vector3[] waypoints, float duration, int resolution = 10, Ease? ease = null) =>
        Setup(Tweens.Register(new PathTweener(() => tr.localPosition, v => tr.localPosition = v, waypoints, duration, resolution)), tr, ease);

    /// <summary>Shakes the scale towards scale + punch and back, vibrato swings fading out; ends at the start scale.</summary>
    public static PunchTweener PunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Setup(Tweens.Register(new PunchTweener(() => tr.localScale, v => tr.localScale = v, punch, duration, vibrato, elasticity)), tr, null);

    /// <summary>Moves to a world position in hops of the given height.</summary>
    public static JumpTweener JumpTo(this Transform tr, Vector3 position, float jumpPower, int numJumps, float duration, Ease? ease = null) =>
        Setup(Tweens.Register(new JumpTweener(() => tr.position, v => tr.position = v, position, jumpPower, numJumps, duration)), tr, ease);

    // ---- rect transforms ----

    public static Vector2Tweener AnchorMoveTo(this RectTransform rt, Vector2 anchoredPosition, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, anchoredPosition, duration), rt, ease);

    /// <summary>Moves the anchored position in hops of the given height (canvas units).</summary>
    public static JumpTweener AnchorJumpTo(this RectTransform rt, Vector2 anchoredPosition, float jumpPower, int numJumps, float duration, Ease? ease = null) =>
        Setup(Tweens.Register(new JumpTweener(() => new Vector3(rt.anchoredPosition, 0), v => rt.anchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(anchoredPosition, 0), jumpPower, numJumps, duration)), rt, ease);

    // ---- colours and alpha ----

    public static FloatTweener FadeTo(this SpriteRenderer sr, float alpha, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => sr.color.a, a => sr.color.a = a, alpha, duration), sr, ease);

    public static ColorTweener ColorTo(this SpriteRenderer sr, Color color, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => sr.color, c => sr.color = c, color, duration), sr, ease);

    public static FloatTweener FadeTo(this Graphic g, float alpha, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => g.color.a, a => g.color.a = a, alpha, duration), g, ease);

    public static ColorTweener ColorTo(this Graphic g, Color color, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => g.color, c => g.color = c, color, duration), g, ease);

    public static FloatTweener FadeTo(this CanvasGroup group, float alpha, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => group.alpha, a => group.alpha = a, alpha, duration), group, ease);

    public static FloatTweener FillTo(this Image image, float amount, float duration, Ease? ease = null) =>
        Setup(Tweens.To(() => image.fillAmount, a => image.fillAmount = a, amount, duration), image, ease);
}
