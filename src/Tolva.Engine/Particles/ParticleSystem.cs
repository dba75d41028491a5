/*
 * Runs particle emitters: each holds its particles in one array, and a manager steps the enabled
 * emitters once per update. Enabling an emitter registers it with the manager of the current
 * Runtime. Play or Emit must first allocate the array; from then on Simulate spawns what is due,
 * ages and moves the living and drops the dead, and Render turns the survivors into quads.
 * Spawning, stepping, bounds and drawing share the array and its live count, and must agree on
 * whether positions are in the emitter's space or the world's.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// Local particles are stored relative to the emitter and pass through its matrix when drawn, so
/// they move with it. World particles are placed through that matrix once, at birth, and then stay
/// independent of it.
/// </summary>
public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType { Point, Circle, Cone, Edge }

/// <summary>A value picked uniformly between two bounds for each new particle.</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    /// <summary>
    /// Equal bounds return at once and use up no random number. Otherwise the draw scales the span:
    /// bounds 2 and 4 with a draw of 0.25 give 2.5.
    /// </summary>
    public float Pick() => min == max ? min : min + (max - min) * ParticleSystem.NextRandom();
    public static implicit operator MinMax(float v) => new(v);
}

/// <summary>A number of particles emitted at a time of the cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>
/// A particle emitter drawn as sprites: bursts and a steady rate, lifetime, speed, size, rotation and colour at
/// birth, colour and size over lifetime, gravity and drag, an emission shape, and sprites from a sheet. Play, Stop,
/// Clear and IsAlive act on child emitters too unless told otherwise. Particles live in a fixed array: emitting
/// allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// Position and velocity are in the simulation space. Rotation is in degrees and
    /// angularVelocity in degrees per second; Render converts to radians.
    /// </summary>
    struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, angularVelocity;
        public Color color;
        public int sprite;
    }

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool useUnscaledTime;
    public MinMax startLifetime = 1f, startSpeed = 2f, startSize = 0.3f, startRotation = 0f, angularVelocity = 0f;
    public Color startColor = Color.white;
    /// <summary>When set, each particle's start colour is picked between startColor and this one.</summary>
    public Color? startColor2;
    /// <summary>World units per second squared, downwards.</summary>
    public float gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float rateOverTime;
    /// <summary>
    /// Must be sorted by ascending time: EmitDueBursts stops at the first burst that is not due
    /// yet, so an earlier one placed behind it would wait.
    /// </summary>
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Circle;
    /// <summary>Radius of the circle or cone base, half length of the edge.</summary>
    public float shapeRadius;
    /// <summary>Half angle of the cone around the object's up, degrees.</summary>
    public float shapeAngle = 25f;
    public Gradient colorOverLifetime;
    public AnimationCurve sizeOverLifetime;
    /// <summary>Sprites of the texture sheet; each particle shows one (picked at birth, or stepped over its life).</summary>
    public Sprite[] sprites = Array.Empty<Sprite>();
    public bool animateSheet;
    /// <summary>Turns each particle along its velocity (streaks, sparks).</summary>
    public bool alignToVelocity;

    // Effects draw from their own generator so that showing them never shifts the game's random sequence.
    static readonly System.Random s_rng = new(0x7012A);
    internal static float NextRandom() => (float)s_rng.NextDouble();

    /// <summary>
    /// Only the entries below m_count are alive; those above hold stale data that Spawn overwrites.
    /// Null until the first Play or Emit.
    /// </summary>
    Particle[] m_particles;
    int m_count;
    int m_maxParticles = 200;
    float m_time;
    /// <summary>
    /// Fraction of a particle still owed by rateOverTime, carried from step to step.
    /// </summary>
    float m_emitAccumulator;
    int m_nextBurst;
    /// <summary>
    /// Playing means Simulate has work to do; emitting means new particles are due as well. After a
    /// plain Stop, playing stays true until the last particle dies.
    /// </summary>
    bool m_playing;
    bool m_emitting;
    readonly List<ParticleSystem> m_children = new();
    int m_childrenVersion = -1;

    public int maxParticles
    {
        get => m_maxParticles;
        // A new size discards the array together with its living particles, and the next Play or
        // Emit allocates the new one. The count must drop to zero at the same time, because loops
        // index the array up to it.
        set { m_maxParticles = Math.Max(1, value); if (m_particles != null && m_particles.Length != m_maxParticles) { m_particles = null; m_count = 0; } }
    }

    public int particleCount => m_count;
    public bool isPlaying => m_playing;
    public bool isEmitting => m_emitting;
    public float time => m_time;

    protected override void Start()
    {
        if (playOnAwake && !m_playing) Play(false);
    }

    protected override void OnRendererEnabled() => ParticleSystemManager.Instance.Register(this);
    protected override void OnRendererDisabled()
    {
        ParticleSystemManager.Instance.Unregister(this);
        // A hidden emitter stops, as its particles would not be seen finishing.
        m_playing = m_emitting = false;
        m_count = 0;
    }

    List<ParticleSystem> Children()
    {
        int v = Runtime.Current.HierarchyVersion;
        // The list is rebuilt only when the hierarchy version has moved, so repeated calls do not
        // search the tree again.
        if (m_childrenVersion != v)
        {
            m_childrenVersion = v;
            m_children.Clear();
            GetComponentsInChildren(true, m_children);
            // The search also returns this emitter; left in, Play and Stop would act on it twice.
            m_children.Remove(this);
        }
        return m_children;
    }

    public void Play(bool withChildren = true)
    {
        // Reuses the array on a replay. Particles still alive from an earlier run are kept; only
        // the clock, the owed fraction and the burst position start over.
        m_particles ??= new Particle[m_maxParticles];
        m_playing = m_emitting = true;
        m_time = 0f;
        m_emitAccumulator = 0f;
        m_nextBurst = 0;
        // Bursts at time 0 appear at once instead of waiting for the next Simulate.
        EmitDueBursts();
        if (!withChildren) return;
        var ch = Children();
        // Passing false keeps each child from walking its own children in turn.
        for (int i = 0; i < ch.Count; i++) ch[i].Play(false);
    }

    /// <summary>Stops emitting; the living particles finish unless cleared.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        m_emitting = false;
        if (clear) { m_count = 0; m_playing = false; }
        if (!withChildren) return;
        var ch = Children();
        for (int i = 0; i < ch.Count; i++) ch[i].Stop(false, clear);
    }

    public void Clear(bool withChildren = true)
    {
        // Only the living particles go; the clock and the emitting state stay, so a playing
        // emitter carries on.
        m_count = 0;
        if (!withChildren) return;
        var ch = Children();
        for (int i = 0; i < ch.Count; i++) ch[i].Clear(false);
    }

    /// <summary>True while it emits or has living particles (children included).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (m_playing && (m_emitting || m_count > 0)) return true;
        if (!withChildren) return false;
        var ch = Children();
        for (int i = 0; i < ch.Count; i++) if (ch[i].IsAlive(false)) return true;
        return false;
    }

    /// <summary>Emits particles now, whether or not it plays.</summary>
    public void Emit(int count)
    {
        m_particles ??= new Particle[m_maxParticles];
        // An idle emitter is marked as playing but not emitting: Simulate then moves these
        // particles without starting bursts or the rate, and ends playing once they are gone. An
        // emitter already playing keeps its state.
        if (!m_playing) { m_playing = true; m_emitting = false; }
        for (int i = 0; i < count; i++) Spawn();
    }

    void EmitDueBursts()
    {
        while (m_nextBurst < bursts.Length && bursts[m_nextBurst].time <= m_time)
        {
            int n = bursts[m_nextBurst].count;
            for (int i = 0; i < n; i++) Spawn();
            m_nextBurst++;
        }
    }

    void Spawn()
    {
        // When the array is full the new particle is dropped; no living one is replaced.
        if (m_count >= m_particles.Length) return;
        ref var p = ref m_particles[m_count++];
        Vector2 dir;
        Vector2 offset = Vector2.Zero;
        switch (shape)
        {
            case ParticleSystemShapeType.Cone:
            {
                // Spreads evenly around straight up, which is 90 degrees: a shapeAngle of 25 gives
                // directions from 65 to 115.
                float a = (90f + (NextRandom() * 2f - 1f) * shapeAngle) * Mathf.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                offset = new Vector2((NextRandom() * 2f - 1f) * shapeRadius, 0);
                break;
            }
            case ParticleSystemShapeType.Edge:
                dir = new Vector2(0, 1);
                offset = new Vector2((NextRandom() * 2f - 1f) * shapeRadius, 0);
                break;
            case ParticleSystemShapeType.Point:
            {
                float a = NextRandom() * MathF.PI * 2f;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
            default:
            {
                float a = NextRandom() * MathF.PI * 2f;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // The square root spreads births evenly over the disc's area; a plain draw would
                // crowd the centre. A draw of 0.25 lands at half the radius.
                offset = dir * (shapeRadius * MathF.Sqrt(NextRandom()));
                break;
            }
        }
        float speed = startSpeed.Pick();
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            var wp = Vector3.Transform(new Vector3(offset, 0), m);
            var wd = Vector3.TransformNormal(new Vector3(dir, 0), m);
            p.position = new Vector2(wp.X, wp.Y);
            var d2 = new Vector2(wd.X, wd.Y);
            float len = d2.Length();
            // Normalising removes the emitter's scale from the direction, so speed is in world
            // units. A scale that flattens the direction to nothing yields no velocity instead of
            // a division by zero.
            p.velocity = len > 1e-6f ? d2 / len * speed : Vector2.Zero;
        }
        else
        {
            p.position = offset;
            p.velocity = dir * speed;
        }
        p.age = 0f;
        // The floor keeps the division of age by lifetime in Render valid.
        p.lifetime = MathF.Max(0.01f, startLifetime.Pick());
        p.size = startSize.Pick();
        p.rotation = startRotation.Pick();
        p.angularVelocity = angularVelocity.Pick();
        p.color = startColor2.HasValue ? Color.Lerp(startColor, startColor2.Value, NextRandom()) : startColor;
        // The cast of the draw to float can round up to 1, which would index one past the end,
        // hence the clamp. With animateSheet the index is unused, as Render derives it from age.
        p.sprite = sprites.Length > 1 && !animateSheet ? Math.Min(sprites.Length - 1, (int)(NextRandom() * sprites.Length)) : 0;
    }

    /// <summary>Advances by dt seconds (called by the particle manager each frame).</summary>
    public void Simulate(float dt)
    {
        if (!m_playing || m_particles == null) return;
        m_time += dt;
        if (m_emitting)
        {
            EmitDueBursts();
            if (rateOverTime > 0f)
            {
                m_emitAccumulator += rateOverTime * dt;
                // At a rate of 10 and a dt of 0.25, 2.5 particles are owed: two spawn and 0.5
                // carries over.
                while (m_emitAccumulator >= 1f) { m_emitAccumulator -= 1f; Spawn(); }
            }
            if (m_time >= duration)
            {
                // Subtracting keeps the overshoot, so cycles do not drift: with a duration of 1, a
                // time of 1.02 becomes 0.02. Bursts were emitted just before, so one timed exactly
                // at the end fires before the rewind.
                if (loop) { m_time -= duration; m_nextBurst = 0; }
                else m_emitting = false;
            }
        }
        // A drag of 0.5 over 0.1 seconds keeps 0.95 of the velocity. The floor at 0 stops a long
        // step from reversing it.
        float damp = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last living particle fills the gap, and stepping i back lets it be advanced
                // in this same pass. Array order, and so draw order, changes with each death.
                m_particles[i] = m_particles[--m_count];
                i--;
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.velocity *= damp;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }
        if (!m_emitting && m_count == 0) m_playing = false;
    }

    public override Bounds bounds
    {
        get
        {
            // Starts as a point at the emitter and grows to take in each particle's centre,
            // converted to world space when simulated locally.
            var b = new Bounds(transform.position, Vector3.Zero);
            if (m_particles == null) return b;
            bool world = simulationSpace == ParticleSystemSimulationSpace.World;
            var m = transform.localToWorldMatrix;
            for (int i = 0; i < m_count; i++)
            {
                var p = m_particles[i].position;
                b.Encapsulate(world ? new Vector3(p, 0) : Vector3.Transform(new Vector3(p, 0), m));
            }
            return b;
        }
    }

    public override void Render(RenderContext ctx)
    {
        if (m_count == 0 || sprites.Length == 0) return;
        var toScreen = simulationSpace == ParticleSystemSimulationSpace.World
            ? ctx.worldToScreen
            : To2D(transform.localToWorldMatrix) * ctx.worldToScreen;
        // Local particles get the emitter's scale through toScreen. World particles bypass that
        // matrix, so their size takes the x scale here.
        float scale = simulationSpace == ParticleSystemSimulationSpace.World ? transform.lossyScale.X : 1f;
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            float t = p.age / p.lifetime;
            var c = p.color;
            if (colorOverLifetime != null) c *= colorOverLifetime.Evaluate(t);
            if (c.a <= 0.003f) continue;
            float size = p.size * scale;
            if (sizeOverLifetime != null) size *= sizeOverLifetime.Evaluate(t);
            if (size <= 0f) continue;
            // Life is divided equally among the sprites: with 4 of them, t of 0.6 shows index 2.
            // The clamp keeps the index inside the sheet.
            var s = sprites[animateSheet ? Math.Min(sprites.Length - 1, (int)(t * sprites.Length)) : p.sprite];
            float rot = p.rotation * Mathf.Deg2Rad;
            // The sprite's up axis follows the motion: moving straight up gives 90 - 90 = 0 turn.
            // This replaces the particle's own rotation, which remains in use when it is almost
            // still and has no clear direction.
            if (alignToVelocity && p.velocity.LengthSquared() > 1e-6f) rot = MathF.Atan2(p.velocity.Y, p.velocity.X) - MathF.PI / 2f;
            // Size sets the height, and the width follows the sprite's proportions: a 64 by 32
            // rect at size 1 is 2 wide and 1 high.
            float aspect = s.rect.height > 0 ? s.rect.width / s.rect.height : 1f;
            float hw = size * 0.5f * aspect, hh = size * 0.5f;
            // Order matters: the quad turns about its own centre, then moves to the particle's
            // position, then goes to the screen.
            var local = Matrix3x2.CreateRotation(rot) * Matrix3x2.CreateTranslation(p.position) * toScreen;
            ctx.backend.DrawQuad(s.texture, s.rect, QuadTransform(-hw, -hh, hw, hh, local), c);
        }
    }
}

/// <summary>Advances every enabled particle system once per frame, after the update phase.</summary>
public sealed class ParticleSystemManager : IEngineSystem
{
    static ParticleSystemManager s_instance;
    static Runtime s_owner;
    readonly List<ParticleSystem> m_systems = new(64);

    static ParticleSystemManager() => ResetRegistry.Register(typeof(ParticleSystemManager), () => { s_instance = null; s_owner = null; });

    public static ParticleSystemManager Instance
    {
        get
        {
            var rt = Runtime.Current;
            // A manager belongs to one Runtime. When the current one differs, a new manager with
            // an empty list is made and added to it.
            if (s_instance == null || s_owner != rt)
            {
                s_instance = new ParticleSystemManager();
                s_owner = rt;
                rt.AddSystem(s_instance);
            }
            return s_instance;
        }
    }

    public int Order => 120;
    public int Count => m_systems.Count;

    /// <summary>
    /// Does not check for duplicates, so calls must pair with Unregister; an emitter listed twice
    /// would advance twice per frame.
    /// </summary>
    internal void Register(ParticleSystem ps) => m_systems.Add(ps);
    internal void Unregister(ParticleSystem ps) => m_systems.Remove(ps);

    public void OnUpdate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        for (int i = 0; i < m_systems.Count; i++)
        {
            var ps = m_systems[i];
            ps.Simulate(ps.useUnscaledTime ? udt : dt);
        }
    }
}
