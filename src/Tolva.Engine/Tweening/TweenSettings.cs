namespace Tolva.Engine;

/// <summary>Fluent settings; each returns the tween so calls chain at the call site.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.m_ease = ease;
        return t;
    }

    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.m_customEase = curve;
        t.m_ease = curve != null ? Ease.Custom : Tweens.defaultEase;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.m_delay = MathF.Max(0, seconds);
        return t;
    }

    /// <summary>Loop count, or -1 for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.m_loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.m_loopType = type;
        return t;
    }

    /// <summary>The duration given at creation becomes a speed in units (degrees, path length) per second.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tween
    {
        if (!t.m_started) t.m_speedBased = speedBased;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.m_relative = relative;
        return t;
    }

    /// <summary>With ignoreTimeScale the tween runs on real time, also while the game is paused.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.m_ignoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>The object the tween belongs to: found by <see cref="Tweens.Kill"/>, and the tween dies with it.</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.m_target = target;
        t.m_targetObject = target as EngineObject;
        return t;
    }

    /// <summary>Without auto-kill a finished tween stays alive (complete) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.m_autoKill = autoKill;
        return t;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.m_onComplete = action;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action action) where T : Tween
    {
        t.m_onUpdate = action;
        return t;
    }

    public static T OnKill<T>(this T t, Action action) where T : Tween
    {
        t.m_onKill = action;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action action) where T : Tween
    {
        t.m_onStepComplete = action;
        return t;
    }
}
