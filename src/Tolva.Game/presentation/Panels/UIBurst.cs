/*
 * Throws the images in m_sparkles outward from the centre as a rough ring, while they shrink and
 * fade. Play kills tweens still running on an image before resetting it, so a call during a burst
 * starts it afresh; each image is switched off when its fade ends.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A handful of sparkles that fly out from the centre and fade (a star's landing).</summary>
public sealed class UIBurst : Behaviour
{
    public Image[] m_sparkles = Array.Empty<Image>();
    public float m_distance = 190f;
    public float m_duration = 0.55f;

    public void Play()
    {
        for (int i = 0; i < m_sparkles.Length; i++)
        {
            var s = m_sparkles[i];
            if (s == null) continue;
            var rt = s.rectTransform;
            Tweens.Kill(rt);
            Tweens.Kill(s);
            s.gameObject.SetActive(true);
            rt.anchoredPosition = Vector2.Zero;
            // With ten sparkles the base angles lie 36 degrees apart and the jitter reaches about
            // 11 either way, so neighbours keep their order.
            float a = (i + Engine.Random.Range(-0.3f, 0.3f)) * MathF.PI * 2f / m_sparkles.Length;
            float d = m_distance * Engine.Random.Range(0.7f, 1.1f);
            rt.localScale = Vector3.One * Engine.Random.Range(0.6f, 1.2f);
            var c = s.color;
            c.a = 1f;
            s.color = c;
            rt.AnchorMoveTo(new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), m_duration, Ease.OutCubic);
            rt.ScaleTo(0.2f, m_duration, Ease.InQuad);
            var img = s;
            s.FadeTo(0f, m_duration, Ease.InQuad).OnComplete(() => { if (img) img.gameObject.SetActive(false); });
        }
    }
}
