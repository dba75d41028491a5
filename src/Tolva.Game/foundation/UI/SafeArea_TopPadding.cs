/*
 * Lines an element's top edge up with the bottom of the notch band, measured in the world units of
 * its canvas's camera, once in Start; later safe area changes do not move it.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>Moves a top element below the band the notch hides, once, when it starts.</summary>
public sealed class SafeArea_TopPadding : Behaviour
{
    public RectTransform m_rectTransform;
    public Vector3[] m_corners = new Vector3[4];
    public bool m_keepHeight;

    protected override void Start()
    {
        m_rectTransform = transform as RectTransform;
        if (m_rectTransform == null) return;
        var canvas = GameUtility.GetCanvas(transform.parent ?? transform);
        var cam = canvas != null ? canvas.worldCamera ?? Camera.main : Camera.main;
        if (cam == null) return;
        float band = SafeArea.GetTopPaddingInWorld(cam);
        m_rectTransform.GetWorldCorners(m_corners);
        // Signed distance from the element's top to the band's lower edge: camera Y 0, size 5,
        // band 0.5 and top 5 give -0.5, so it moves down.
        float gap = cam.transform.position.Y + cam.orthographicSize - band - m_corners[1].Y;
        if (MathF.Abs(gap) < 1e-5f) return;
        var local = m_rectTransform.InverseTransformVector(new Vector3(0, gap, 0));
        // Moving the position keeps the height; moving only offsetMax shifts the top edge and
        // resizes the element.
        if (m_keepHeight) m_rectTransform.anchoredPosition += new Vector2(0, local.Y);
        else m_rectTransform.offsetMax += new Vector2(0, local.Y);
    }
}
