/*
 * Animates a float, vector or colour from the value it holds when the tween starts to a chosen
 * end. OnStartup reads the getter once and fixes start, end and change; Render then writes the
 * start plus the eased share of that change through the setter. The sealed classes supply the
 * arithmetic for their type, and FloatTweener also picks the end angle. Render and ChangeMagnitude
 * rely on OnStartup having run.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    internal Func<T> m_getter;
    internal Action<T> m_setter;
    /// <summary>
    /// Kept as given, because whether it is a final value or an offset is settled only in
    /// OnStartup, which puts the result in m_endValue.
    /// </summary>
    internal T m_endSetting;
    internal T m_startValue, m_endValue, m_changeValue;

    protected Tweener(Func<T> getter, Action<T> setter, T end, float duration) : base(Tweens.defaultEase)
    {
        m_getter = getter;
        m_setter = setter;
        m_endSetting = end;
        m_duration = duration;
    }

    public T startValue => m_startValue;
    /// <summary>
    /// Before startup this is the raw setting, which for a relative tween is the offset.
    /// </summary>
    public T endValue => m_started ? m_endValue : m_endSetting;

    protected override bool OnStartup()
    {
        if (m_getter == null || m_setter == null) return false;
        m_startValue = m_getter();
        // A relative end bypasses ResolveEnd, so the short way round applies only to absolute
        // angles.
        m_endValue = m_relative ? Add(m_startValue, m_endSetting) : ResolveEnd(m_startValue, m_endSetting);
        m_changeValue = Sub(m_endValue, m_startValue);
        return true;
    }

    protected virtual T ResolveEnd(T start, T end) => end;

    protected override float ChangeMagnitude() => Magnitude(m_changeValue);

    protected override void Render(int loop, float localTime, float t, bool forward)
    {
        // Each incremental loop begins where the one before ended: going from 2 to 5, at eased
        // progress 0.5 of loop 2 (counted from 0), the value is 2 + 3 * 2 + 3 * 0.5 = 9.5.
        var from = m_loopType == LoopType.Incremental && loop > 0 ? Add(m_startValue, Scale(m_changeValue, loop)) : m_startValue;
        m_setter(Add(from, Scale(m_changeValue, EaseAt(t))));
    }

    protected abstract T Add(T a, T b);
    protected abstract T Sub(T a, T b);
    protected abstract T Scale(T a, float s);
    protected abstract float Magnitude(T a);
}

public sealed class FloatTweener : Tweener<float>
{
    /// <summary>Angles in degrees taking the short way round.</summary>
    internal bool m_shortestAngle;

    public FloatTweener(Func<float> getter, Action<float> setter, float end, float duration) : base(getter, setter, end, duration) { }

    /// <summary>
    /// The end may leave 0..360 so that plain interpolation turns the right way: from 350 to 10 the
    /// short way is +20, giving 370.
    /// </summary>
    protected override float ResolveEnd(float start, float end) => m_shortestAngle ? start + Mathf.DeltaAngle(start, end) : end;
    protected override float Add(float a, float b) => a + b;
    protected override float Sub(float a, float b) => a - b;
    protected override float Scale(float a, float s) => a * s;
    protected override float Magnitude(float a) => MathF.Abs(a);
}

public sealed class Vector2Tweener : Tweener<Vector2>
{
    public Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) : base(getter, setter, end, duration) { }

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    protected override Vector2 Scale(Vector2 a, float s) => a * s;
    protected override float Magnitude(Vector2 a) => a.Length();
}

public sealed class Vector3Tweener : Tweener<Vector3>
{
    public Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(getter, setter, end, duration) { }

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    protected override Vector3 Scale(Vector3 a, float s) => a * s;
    protected override float Magnitude(Vector3 a) => a.Length();
}

public sealed class ColorTweener : Tweener<Color>
{
    public ColorTweener(Func<Color> getter, Action<Color> setter, Color end, float duration) : base(getter, setter, end, duration) { }

    protected override Color Add(Color a, Color b) => a + b;
    protected override Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    protected override Color Scale(Color a, float s) => a * s;
    /// <summary>
    /// Alpha weighs as much as the other channels; opaque black to opaque white measures the square
    /// root of 3, about 1.73.
    /// </summary>
    protected override float Magnitude(Color a) => MathF.Sqrt(a.r * a.r + a.g * a.g + a.b * a.b + a.a * a.a);
}
