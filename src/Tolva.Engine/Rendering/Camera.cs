using System.Numerics;

namespace Tolva.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>An orthographic camera; cameras draw in order of depth.</summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> s_all = new();

    public float orthographicSize = 5f;
    public float depth;
    public Color backgroundColor = new(0.1f, 0.1f, 0.15f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public int cullingMask = -1;

    public static IReadOnlyList<Camera> allCameras => s_all;
    public static int allCamerasCount => s_all.Count;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera main
    {
        get
        {
            foreach (var c in s_all) if (c.gameObject.tag == "MainCamera") return c;
            return s_all.Count > 0 ? s_all[0] : null;
        }
    }

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>Half extents of the view in world units.</summary>
    public Vector2 HalfExtents => new(orthographicSize * aspect, orthographicSize);

    /// <summary>Screen pixels (y up from the bottom) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var he = HalfExtents;
        var c = transform.position;
        float x = c.X + (screen.X / Math.Max(1, pixelWidth) * 2f - 1f) * he.X;
        float y = c.Y + (screen.Y / Math.Max(1, pixelHeight) * 2f - 1f) * he.Y;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    /// <summary>World to screen pixels (y up from the bottom).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var he = HalfExtents;
        var c = transform.position;
        float sx = ((world.X - c.X) / he.X + 1f) * 0.5f * pixelWidth;
        float sy = ((world.Y - c.Y) / he.Y + 1f) * 0.5f * pixelHeight;
        return new Vector3(sx, sy, world.Z - c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v) => ScreenToWorldPoint(new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z));

    /// <summary>World to back-buffer pixels (y down), for drawing.</summary>
    public Matrix3x2 WorldToBackBuffer(int bbWidth, int bbHeight)
    {
        var he = HalfExtents;
        var c = transform.position;
        float sx = bbWidth / (2f * he.X);
        float sy = bbHeight / (2f * he.Y);
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(sx, -sy) * Matrix3x2.CreateTranslation(bbWidth * 0.5f, bbHeight * 0.5f);
    }

    internal static void ResetAll() => s_all.Clear();
}
