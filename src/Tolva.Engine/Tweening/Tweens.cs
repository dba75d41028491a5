using System.Numerics;

namespace Tolva.Engine;

/// <summary>Making tweens of any value, and finding or killing them by target.</summary>
public static class Tweens
{
    /// <summary>The ease of new value tweens (sequences, punches and jumps start linear).</summary>
    public static Ease defaultEase = Ease.OutQuad;

    public static FloatTweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new FloatTweener(getter, setter, end, duration));

    public static Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Vector2Tweener(getter, setter, end, duration));

    public static Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Vector3Tweener(getter, setter, end, duration));

    public static ColorTweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ColorTweener(getter, setter, end, duration));

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls back after a delay (a sequence holding only the callback).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.m_ignoreTimeScale = ignoreTimeScale;
        return s;
    }

    /// <summary>The eased value between from and to at progress t (0..1).</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) =>
        from + (to - from) * Ease.Evaluate(ease, t);

    public static float EasedValue(float from, float to, float t, AnimationCurve curve) =>
        from + (to - from) * (curve?.Evaluate(Mathf.Clamp01(t)) ?? Mathf.Clamp01(t));

    internal static T Register<T>(T t) where T : Tween
    {
        TweenSystem.Instance.Add(t);
        return t;
    }

    /// <summary>
    /// Kills every running top-level tween of the target (an object's tweens include those of its components);
    /// with complete, each first jumps to its end. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        var sys = TweenSystem.Existing;
        if (sys == null || target == null) return 0;
        var list = sys.tweens;
        int killed = 0;
        // Completion callbacks may add tweens; only those present now are considered.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!TweenSystem.IsLive(t) || !Matches(t, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Whether a top-level tween of the target is alive (playing, paused or waiting out its delay).</summary>
    public static bool IsTweening(object target)
    {
        var sys = TweenSystem.Existing;
        if (sys == null || target == null) return false;
        var list = sys.tweens;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (TweenSystem.IsLive(t) && !t.m_complete && Matches(t, target)) return true;
        }
        return false;
    }

    public static int KillAll(bool complete = false)
    {
        var sys = TweenSystem.Existing;
        if (sys == null) return 0;
        var list = sys.tweens;
        int killed = 0, n = list.Count;
        for (int i = 0; i < n; i++)
        {
            if (!TweenSystem.IsLive(list[i])) continue;
            list[i].Kill(complete);
            killed++;
        }
        return killed;
    }

    public static int ActiveCount => TweenSystem.Existing?.ActiveCount ?? 0;

    internal static bool Matches(Tween t, object target)
    {
        var own = t.m_target;
        if (own == null) return false;
        if (ReferenceEquals(own, target)) return true;
        return target is GameObject go && own is Component c && !ReferenceEquals(c.m_gameObject, null) && ReferenceEquals(c.m_gameObject, go);
    }
}
