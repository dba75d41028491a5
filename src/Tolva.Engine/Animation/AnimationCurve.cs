namespace Tolva.Engine;

/// <summary>How a curve or clip behaves outside its time range.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>A key of a curve: a value at a time with the slopes arriving at and leaving it.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve of cubic Hermite segments between keys. An infinite tangent makes a step (the earlier key's value holds).
/// Keys are kept sorted by time; assign a new array (or use AddKey) rather than editing the array in place.
/// </summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys = Array.Empty<Keyframe>();
    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;
    Keyframe[] m_checked;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys == null ? Array.Empty<Keyframe>() : (Keyframe[])keys.Clone();
    }

    public int length => keys?.Length ?? 0;
    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line between two points (constant outside them).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth S between two points, flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with smooth tangents (flat at the ends); -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        if (i < 0) return i;
        var k = keys;
        if (i > 0 && i < k.Length - 1)
        {
            float slope = (k[i + 1].value - k[i - 1].value) / (k[i + 1].time - k[i - 1].time);
            k[i].inTangent = k[i].outTangent = slope;
        }
        return i;
    }

    /// <summary>Inserts a key in time order; -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var k = Sorted();
        int at = 0;
        while (at < k.Length && k[at].time < key.time) at++;
        if (at < k.Length && k[at].time == key.time) return -1;
        var next = new Keyframe[k.Length + 1];
        Array.Copy(k, 0, next, 0, at);
        next[at] = key;
        Array.Copy(k, at, next, at + 1, k.Length - at);
        keys = next;
        m_checked = next;
        return at;
    }

    public void RemoveKey(int index)
    {
        var k = Sorted();
        if (index < 0 || index >= k.Length) return;
        var next = new Keyframe[k.Length - 1];
        Array.Copy(k, 0, next, 0, index);
        Array.Copy(k, index + 1, next, index, k.Length - index - 1);
        keys = next;
        m_checked = next;
    }

    public float Evaluate(float time)
    {
        var k = Sorted();
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].value;
        float first = k[0].time, last = k[n - 1].time, span = last - first;
        if (time < first)
        {
            if (span <= 0 || !Wraps(preWrapMode)) return k[0].value;
            time = Wrap(preWrapMode, time, first, span);
        }
        else if (time > last)
        {
            if (span <= 0 || !Wraps(postWrapMode)) return k[n - 1].value;
            time = Wrap(postWrapMode, time, first, span);
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return Segment(k[lo], k[hi], time);
    }

    static bool Wraps(WrapMode m) => m == WrapMode.Loop || m == WrapMode.PingPong;

    static float Wrap(WrapMode m, float time, float first, float span) =>
        first + (m == WrapMode.Loop ? Mathf.Repeat(time - first, span) : Mathf.PingPong(time - first, span));

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return time >= b.time ? b.value : a.value;
        float u = (time - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * a.value
             + (u3 - 2f * u2 + u) * a.outTangent * dt
             + (-2f * u3 + 3f * u2) * b.value
             + (u3 - u2) * b.inTangent * dt;
    }

    Keyframe[] Sorted()
    {
        var k = keys ??= Array.Empty<Keyframe>();
        if (ReferenceEquals(k, m_checked)) return k;
        for (int i = 1; i < k.Length; i++)
        {
            if (k[i].time >= k[i - 1].time) continue;
            Array.Sort(k, (x, y) => x.time.CompareTo(y.time));
            break;
        }
        m_checked = k;
        return k;
    }
}
