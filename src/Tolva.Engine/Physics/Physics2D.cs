using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// The 2D physics facade: project-wide settings and queries on the default physics scene. Setting a project
/// setting here applies it to every live scene and to scenes created later; a scene's own setter overrides it
/// for that scene only. Scenes live for one runtime: <see cref="Runtime.Reset"/> drops them all.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    static Vector2 s_gravity = new(0f, -9.81f);
    static bool s_autoSyncTransforms;
    static float s_cellSize = 1f;
    static readonly uint[] s_layerCollides = NewMatrix();

    static readonly List<PhysicsScene2D> s_scenes = new();
    static PhysicsScene2D s_default;
    static Runtime s_systemRuntime;
    internal static readonly List<Collider2D> s_colliderScratch = new();

    static Physics2D()
    {
        ResetRegistry.Register(typeof(Physics2D), OnRuntimeReset);
        SceneManager.sceneUnloaded += OnSceneUnloaded;
    }

    static uint[] NewMatrix()
    {
        var m = new uint[32];
        for (int i = 0; i < 32; i++) m[i] = ~0u;
        return m;
    }

    /// <summary>The scene colliders join when neither they nor their engine scene name another one.</summary>
    public static PhysicsScene2D defaultPhysicsScene
    {
        get
        {
            if (s_default == null || !s_default.isValid)
            {
                s_default = new PhysicsScene2D("Default", s_cellSize);
                Register(s_default);
            }
            return s_default;
        }
    }

    public static Vector2 gravity
    {
        get => s_gravity;
        set { s_gravity = value; for (int i = 0; i < s_scenes.Count; i++) s_scenes[i].gravity = value; }
    }

    public static bool autoSyncTransforms
    {
        get => s_autoSyncTransforms;
        set { s_autoSyncTransforms = value; for (int i = 0; i < s_scenes.Count; i++) s_scenes[i].autoSyncTransforms = value; }
    }

    /// <summary>Grid cell side for scenes created from now on.</summary>
    public static float defaultGridCellSize
    {
        get => s_cellSize;
        set => s_cellSize = value > 1e-4f ? value : 1f;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Debug.LogError($"IgnoreLayerCollision: layers must be 0 to 31, not {layer1} and {layer2}.");
            return;
        }
        PhysicsScene2D.SetBit(s_layerCollides, layer1, layer2, !ignore);
        for (int i = 0; i < s_scenes.Count; i++) s_scenes[i].IgnoreLayerCollision(layer1, layer2, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (s_layerCollides[layer1] & (1u << layer2)) == 0;

    internal static void CopyLayerMatrix(uint[] into) => Array.Copy(s_layerCollides, into, 32);

    /// <summary>The physics scene an engine scene's objects use.</summary>
    public static PhysicsScene2D GetPhysicsScene(Scene scene) =>
        scene?.physicsScene is PhysicsScene2D p && p.isValid ? p : defaultPhysicsScene;

    public static int sceneCount => s_scenes.Count;

    public static void SyncTransforms()
    {
        for (int i = 0; i < s_scenes.Count; i++) s_scenes[i].SyncTransforms();
    }

    public static bool Simulate(float dt) => defaultPhysicsScene.Simulate(dt);

    // ---- queries on the default scene ----

    public static int OverlapCircle(Vector2 point, float radius, int layerMask, List<Collider2D> results) =>
        defaultPhysicsScene.OverlapCircle(point, radius, layerMask, results);

    public static Collider2D OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.OverlapCircle(point, radius, layerMask);

    public static Collider2D OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.OverlapPoint(point, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.Raycast(origin, direction, distance, layerMask);

    public static int Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results) =>
        defaultPhysicsScene.Raycast(origin, direction, distance, layerMask, results);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.CircleCast(origin, radius, direction, distance, layerMask);

    public static int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results) =>
        defaultPhysicsScene.CircleCast(origin, radius, direction, distance, layerMask, results);

    // ---- scene bookkeeping and the fixed step ----

    /// <summary>Adds the stepping system to the current runtime once (again after a reset).</summary>
    internal static void EnsureSystem()
    {
        var rt = Runtime.Current;
        if (s_systemRuntime == rt) return;
        s_systemRuntime = rt;
        if (rt.GetSystem<PhysicsSystem2D>() == null) rt.AddSystem(new PhysicsSystem2D());
    }

    internal static void Register(PhysicsScene2D s)
    {
        EnsureSystem();
        s_scenes.Add(s);
    }

    internal static void Unregister(PhysicsScene2D s)
    {
        s_scenes.Remove(s);
        if (s_default == s) s_default = null;
    }

    internal static void StepAll(float dt)
    {
        // Scenes created by a handler join on the next step.
        int n = s_scenes.Count;
        for (int i = 0; i < n && i < s_scenes.Count; i++)
        {
            var s = s_scenes[i];
            try { s.RunFixedStep(dt); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void OnRuntimeReset()
    {
        var old = s_scenes.ToArray();
        foreach (var s in old) s.Destroy();
        s_scenes.Clear();
        s_default = null;
        s_systemRuntime = null;
        s_colliderScratch.Clear();
    }

    static void OnSceneUnloaded(Scene scene)
    {
        if (scene?.physicsScene is PhysicsScene2D p && p.ownerScene == scene) p.Destroy();
    }
}

/// <summary>Runs every physics scene on the engine's fixed step.</summary>
internal sealed class PhysicsSystem2D : IEngineSystem
{
    public int Order => 100;
    public void OnFixedStep() => Physics2D.StepAll(Time.fixedDeltaTime);
}
