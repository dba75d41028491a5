/*
 * Stores keyframed clips as data and applies them to an object tree. A clip is built by chained
 * calls that keep one curve per path and property, and events sorted by time. On each step a
 * player passes FireEvents the playing time it left and the one it reached, then hands a local
 * clip time, normally from WrapTime, to ClipBindingCache.Sample, which finds the targets,
 * evaluates the curves and writes the values. The clip holds no playing position, so players can
 * share it, while resolved targets live in a cache outside it. Targets and curves are matched by
 * index, so the order of m_bindings ties the two together.
 */
namespace Tolva.Engine;

/// <summary>What a clip curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalScaleX,
    LocalScaleY,
    LocalRotationZ,
    SpriteAlpha,
    GraphicAlpha,
    CanvasGroupAlpha,
    SpriteColorR,
    SpriteColorG,
    SpriteColorB,
    GraphicColorR,
    GraphicColorG,
    GraphicColorB,
    /// <summary>The object's active flag: on while the curve is above 0.5.</summary>
    Active,
}

public enum ColorTarget { Sprite, Graphic }

/// <summary>A callback at a time of a clip; it receives the animated root object.</summary>
public sealed class AnimationEvent
{
    /// <summary>
    /// AddEvent uses this to pick the event's place in the sorted list and to mark the length
    /// dirty; changing it later does neither.
    /// </summary>
    public float time;
    public Action<GameObject> callback;
}

/// <summary>
/// Keyframed curves over the properties of an object and its children (by path, "" for the object itself), with
/// events. Defined in code and shared by every player that uses it.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    /// <summary>Default plays once.</summary>
    public WrapMode wrapMode;
    public float frameRate = 60f;
    /// <summary>
    /// ClipBindingCache keeps its targets in this order, so a replaced curve must stay at its
    /// index.
    /// </summary>
    internal readonly List<CurveBinding> m_bindings = new();
    /// <summary>
    /// Ascending by time, with ties in the order they were added; FireEvents walks it front to back
    /// and relies on this to call events in time order.
    /// </summary>
    internal readonly List<AnimationEvent> m_events = new();
    /// <summary>
    /// Negative means not set, so length is computed from keys and events; zero counts as a set
    /// length.
    /// </summary>
    float m_length = -1f;
    float m_computedLength;
    /// <summary>
    /// Raised by SetCurve and AddEvent only. Keys edited directly on a curve do not raise it, so a
    /// computed length stays as it was.
    /// </summary>
    bool m_lengthDirty;

    public AnimationClip(string name = "", float length = -1f)
    {
        this.name = name ?? "";
        m_length = length;
    }

    /// <summary>The set length, or else the time of the last key or event.</summary>
    public float length
    {
        get
        {
            if (m_length >= 0f) return m_length;
            if (m_lengthDirty) ComputeLength();
            return m_computedLength;
        }
        set => m_length = value;
    }

    public bool empty => m_bindings.Count == 0 && m_events.Count == 0;
    /// <summary>
    /// Looks at the clip's own mode only; an AnimationState may play the clip under a different
    /// one.
    /// </summary>
    public bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;
    public IReadOnlyList<AnimationEvent> events => m_events;

    /// <summary>Sets (or with a null curve removes) the curve of a property at a path.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        path ??= "";
        for (int i = 0; i < m_bindings.Count; i++)
        {
            var b = m_bindings[i];
            if (b.property != property || b.path != path) continue;
            // Removal shifts the later bindings down by one, and the changed count makes caches
            // look their targets up again. Replacing the curve in place leaves cached targets
            // valid, since Sample reads the curve from the binding each time.
            if (curve == null) m_bindings.RemoveAt(i);
            else b.curve = curve;
            m_lengthDirty = true;
            return this;
        }
        if (curve != null) m_bindings.Add(new CurveBinding(path, property, curve));
        m_lengthDirty = true;
        return this;
    }

    /// <summary>Straight colour changes through the given keys (time, colour), alpha included.</summary>
    public AnimationClip SetColor(string path, ColorTarget target, params (float time, Color color)[] keys)
    {
        // With no keys, curves already set stay untouched; otherwise all four channels are
        // replaced, including an alpha curve set earlier on the same path.
        if (keys == null || keys.Length == 0) return this;
        bool g = target == ColorTarget.Graphic;
        SetCurve(path, g ? AnimatedProperty.GraphicColorR : AnimatedProperty.SpriteColorR, LinearCurve(keys, 0));
        SetCurve(path, g ? AnimatedProperty.GraphicColorG : AnimatedProperty.SpriteColorG, LinearCurve(keys, 1));
        SetCurve(path, g ? AnimatedProperty.GraphicColorB : AnimatedProperty.SpriteColorB, LinearCurve(keys, 2));
        SetCurve(path, g ? AnimatedProperty.GraphicAlpha : AnimatedProperty.SpriteAlpha, LinearCurve(keys, 3));
        return this;
    }

    /// <summary>Switches the object at a path on and off at the given times (state holds between keys).</summary>
    public AnimationClip SetActive(string path, params (float time, bool active)[] keys)
    {
        if (keys == null || keys.Length == 0) return this;
        // The infinite tangents make steps. A ramp from 1 to 0 would instead cross the 0.5
        // threshold in Apply between the keys, away from the time asked for.
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            k[i] = new Keyframe(keys[i].time, keys[i].active ? 1f : 0f, float.PositiveInfinity, float.PositiveInfinity);
        return SetCurve(path, AnimatedProperty.Active, new AnimationCurve(k));
    }

    /// <summary>
    /// Builds one colour channel (0 to 3 for r, g, b, a) and gives both ends of each segment that
    /// segment's slope, which makes it straight. Keys of 0 at 0 s and 1 at 0.5 s get slope 2. A
    /// middle key may have different in and out tangents, giving a corner.
    /// </summary>
    static AnimationCurve LinearCurve((float time, Color color)[] keys, int channel)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var c = keys[i].color;
            k[i] = new Keyframe(keys[i].time, channel == 0 ? c.r : channel == 1 ? c.g : channel == 2 ? c.b : c.a);
        }
        var curve = new AnimationCurve(k);
        var s = curve.keys; // sorted now
        for (int i = 0; i + 1 < s.Length; i++)
        {
            float dt = s[i + 1].time - s[i].time;
            // Two keys at the same time have no slope; 0 avoids dividing by zero.
            float slope = dt > 0 ? (s[i + 1].value - s[i].value) / dt : 0f;
            s[i].outTangent = slope;
            s[i + 1].inTangent = slope;
        }
        return curve;
    }

    public AnimationClip AddEvent(float time, Action<GameObject> callback)
    {
        if (callback == null) return this;
        // Negative times become 0, because playing from the start would not meet an earlier event.
        var e = new AnimationEvent { time = MathF.Max(0, time), callback = callback };
        // Searches from the end and stops behind events of equal time. Adding time 1 to events at
        // 0, 1, 1, 2 inserts at index 3, so events at the same time fire in the order added.
        int at = m_events.Count;
        while (at > 0 && m_events[at - 1].time > e.time) at--;
        m_events.Insert(at, e);
        m_lengthDirty = true;
        return this;
    }

    /// <summary>
    /// The null test has to come before wrapping, since the lambda itself is never null and would
    /// pass the other overload's check.
    /// </summary>
    public AnimationClip AddEvent(float time, Action callback) =>
        callback == null ? this : AddEvent(time, _ => callback());

    /// <summary>Poses the object at a clip time (resolving paths now; players cache them instead).</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        if (!root) return;
        // A new cache for each call means a full path search each time. Events are not fired here.
        var cache = new ClipBindingCache(this);
        cache.Sample(root, WrapTime(time, wrapMode, length));
    }

    /// <summary>The local clip time a playing time maps to under a wrap mode.</summary>
    internal static float WrapTime(float time, WrapMode mode, float length)
    {
        // Covers clips without length, which have no lap to repeat. For a 2 s clip, time 2.5 maps
        // to 0.5 with Loop, 1.5 with PingPong and 2 with the other modes.
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop: return Mathf.Repeat(time, length);
            case WrapMode.PingPong: return Mathf.PingPong(time, length);
            default: return Mathf.Clamp(time, 0f, length);
        }
    }

    /// <summary>Calls the events met on the way from one playing time to a later one.</summary>
    internal void FireEvents(GameObject root, float from, float to, bool includeFrom, WrapMode mode)
    {
        // A backward step, as with negative speed, fires nothing. A zero step goes on, so an event
        // exactly at the start can still fire when includeFrom is set.
        if (m_events.Count == 0 || to < from) return;
        float len = length;
        if ((mode == WrapMode.Loop || mode == WrapMode.PingPong) && len > 0f)
        {
            // Playing time keeps growing over laps, so each event is placed at its time plus k
            // lengths. With length 2 and an event at 0.5, a step from 1.8 to 2.7 covers laps 0 and
            // 1: 0.5 is already past, 2.5 fires.
            int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
            if (k1 - k0 > 64) k0 = k1 - 64; // a huge step: only the last laps matter
            for (int k = k0; k <= k1; k++)
                for (int i = 0; i < m_events.Count; i++)
                {
                    var e = m_events[i];
                    // An event beyond a set length would otherwise land inside the next lap.
                    if (e.time > len) continue;
                    float at = e.time + k * len;
                    // The start is excluded and the end included, so two steps that share a
                    // boundary fire its event once. includeFrom is for the first step after Play,
                    // which lets an event at time 0 fire.
                    if ((at > from || (includeFrom && at == from)) && at <= to) Call(e, root);
                }
            return;
        }
        for (int i = 0; i < m_events.Count; i++)
        {
            var e = m_events[i];
            // With zero length this test is off, and events fire by playing time alone.
            if (e.time > len && len > 0f) continue;
            if ((e.time > from || (includeFrom && e.time == from)) && e.time <= to) Call(e, root);
        }
    }

    static void Call(AnimationEvent e, GameObject root)
    {
        // A throwing callback is logged here, so the remaining events still fire and the player
        // goes on to pose the object.
        try { e.callback(root); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    void ComputeLength()
    {
        // Starting at 0 keeps the result from going negative when the keys lie before time 0.
        float len = 0f;
        foreach (var b in m_bindings)
        {
            var k = b.curve.keys;
            if (k != null && k.Length > 0)
                for (int i = 0; i < k.Length; i++) len = MathF.Max(len, k[i].time);
        }
        foreach (var e in m_events) len = MathF.Max(len, e.time);
        m_computedLength = len;
        m_lengthDirty = false;
    }
}

internal sealed class CurveBinding
{
    public readonly string path;
    public readonly string[] segments;
    public readonly AnimatedProperty property;
    public AnimationCurve curve;

    public CurveBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path;
        // An empty path gives no segments, so Find stays on the root; Split would have returned
        // one empty name to search for.
        segments = path.Length == 0 ? Array.Empty<string>() : path.Split('/');
        this.property = property;
        this.curve = curve;
    }
}

/// <summary>A clip's bindings resolved against one root object, refreshed when the hierarchy changes.</summary>
internal sealed class ClipBindingCache
{
    readonly AnimationClip m_clip;
    object[] m_targets = Array.Empty<object>();
    int m_version = -1;
    /// <summary>
    /// No list has -1 entries, so the first Resolve does a full look-up whatever the hierarchy
    /// version is.
    /// </summary>
    int m_bindingCount = -1;
    GameObject m_root;

    public ClipBindingCache(AnimationClip clip) { m_clip = clip; }

    public AnimationClip clip => m_clip;

    public void Sample(GameObject root, float clipTime)
    {
        var bindings = m_clip.m_bindings;
        if (bindings.Count == 0) return;
        Resolve(root);
        for (int i = 0; i < bindings.Count; i++)
        {
            var target = m_targets[i];
            // The target is typed as object, so the null test below compares references only and
            // would let a destroyed object through.
            if (target is EngineObject eo && eo.IsDestroyed) continue;
            if (target == null) continue;
            Apply(bindings[i].property, target, bindings[i].curve.Evaluate(clipTime));
        }
    }

    void Resolve(GameObject root)
    {
        var bindings = m_clip.m_bindings;
        int version = Runtime.Current.HierarchyVersion;
        // Cached targets hold for one hierarchy version, one root and one number of curves; a
        // change in any of these repeats the whole search.
        bool fresh = version == m_version && ReferenceEquals(root, m_root) && m_bindingCount == bindings.Count;
        if (fresh)
        {
            // Components added after the last look-up do not bump the version; retry only the misses.
            for (int i = 0; i < m_targets.Length; i++)
                if (m_targets[i] == null) m_targets[i] = Find(root, bindings[i]);
            return;
        }
        if (m_targets.Length != bindings.Count) m_targets = new object[bindings.Count];
        for (int i = 0; i < bindings.Count; i++) m_targets[i] = Find(root, bindings[i]);
        m_version = version;
        m_root = root;
        m_bindingCount = bindings.Count;
    }

    /// <summary>
    /// Walks down one child name per segment, taking the first match among siblings. Returns null
    /// if a name or component is missing, which Sample skips and Resolve tries again on the next
    /// sample.
    /// </summary>
    static object Find(GameObject root, CurveBinding b)
    {
        var t = root.transform;
        var segs = b.segments;
        for (int s = 0; s < segs.Length && t != null; s++)
        {
            Transform next = null;
            for (int c = 0; c < t.childCount; c++)
            {
                var ch = t.GetChild(c);
                if (ch.gameObject.name == segs[s]) { next = ch; break; }
            }
            t = next;
        }
        if (t == null) return null;
        // The type returned for a property must match the cast in Apply. A new property that is
        // not on the transform needs a case in both, because the default returns the Transform.
        switch (b.property)
        {
            case AnimatedProperty.SpriteAlpha:
            case AnimatedProperty.SpriteColorR:
            case AnimatedProperty.SpriteColorG:
            case AnimatedProperty.SpriteColorB:
                return t.gameObject.GetComponent<SpriteRenderer>();
            case AnimatedProperty.GraphicAlpha:
            case AnimatedProperty.GraphicColorR:
            case AnimatedProperty.GraphicColorG:
            case AnimatedProperty.GraphicColorB:
                return t.gameObject.GetComponent<Graphic>();
            case AnimatedProperty.CanvasGroupAlpha:
                return t.gameObject.GetComponent<CanvasGroup>();
            case AnimatedProperty.Active:
                return t.gameObject;
            default:
                return t;
        }
    }

    static void Apply(AnimatedProperty p, object target, float v)
    {
        switch (p)
        {
            // Reads the whole vector, changes one axis and writes it back, so X and Y can have
            // separate curves and an axis without one keeps its value.
            case AnimatedProperty.LocalPositionX: { var tr = (Transform)target; var q = tr.localPosition; q.X = v; tr.localPosition = q; break; }
            case AnimatedProperty.LocalPositionY: { var tr = (Transform)target; var q = tr.localPosition; q.Y = v; tr.localPosition = q; break; }
            case AnimatedProperty.LocalScaleX: { var tr = (Transform)target; var q = tr.localScale; q.X = v; tr.localScale = q; break; }
            case AnimatedProperty.LocalScaleY: { var tr = (Transform)target; var q = tr.localScale; q.Y = v; tr.localScale = q; break; }
            case AnimatedProperty.LocalRotationZ: ((Transform)target).localRotationZ = v; break;
            case AnimatedProperty.SpriteAlpha: ((SpriteRenderer)target).color.a = v; break;
            case AnimatedProperty.SpriteColorR: ((SpriteRenderer)target).color.r = v; break;
            case AnimatedProperty.SpriteColorG: ((SpriteRenderer)target).color.g = v; break;
            case AnimatedProperty.SpriteColorB: ((SpriteRenderer)target).color.b = v; break;
            case AnimatedProperty.GraphicAlpha: ((Graphic)target).color.a = v; break;
            case AnimatedProperty.GraphicColorR: ((Graphic)target).color.r = v; break;
            case AnimatedProperty.GraphicColorG: ((Graphic)target).color.g = v; break;
            case AnimatedProperty.GraphicColorB: ((Graphic)target).color.b = v; break;
            case AnimatedProperty.CanvasGroupAlpha: ((CanvasGroup)target).alpha = v; break;
            case AnimatedProperty.Active:
            {
                var go = (GameObject)target;
                bool on = v > 0.5f;
                // Calls SetActive only when the state changes, not on each sample.
                if (go.activeSelf != on) go.SetActive(on);
                break;
            }
        }
    }
}
