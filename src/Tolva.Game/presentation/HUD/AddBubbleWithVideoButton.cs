/*
 * Builds and animates a round "+3" button that slides between a resting place and a point 200
 * units to its left. Build leaves it inactive; Show and Hide then switch m_isShow and start the
 * slide, each calling Kill first so that two slides never compete. The resting place in
 * m_standyPos can be moved at any time through SetRestWorldPosition. Click handling is left to
 * whoever uses m_button.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The "+3" button that slides in from the left edge with a turning light behind it.</summary>
public class AddBubbleWithVideoButton : Behaviour
{
    public Button m_button;
    public Transform m_lightTransform;
    public RectTransform m_rectTransform;
    public Vector2 m_standyPos;
    public bool m_isShow;
    Tween m_slide;
    Tween m_spin;

    public const float kSize = 170f;

    public static AddBubbleWithVideoButton Build(Transform parent)
    {
        var rt = UIBuild.Rect(parent, "AddBubbleWithVideo", new Vector2(0.5f, 0.5f), new Vector2(kSize, kSize), Vector2.Zero);
        var b = rt.gameObject.AddComponent<AddBubbleWithVideoButton>();
        b.m_rectTransform = rt;
        b.m_standyPos = rt.anchoredPosition;
        var light = UIBuild.Image(rt, "Light", new Vector2(0.5f, 0.5f), new Vector2(230, 230), Vector2.Zero, new Color(1f, 0.92f, 0.5f, 0.45f), UISprites.Ring);
        // The light is larger than the face, so it must not catch touches meant for what lies
        // around the button.
        light.raycastTarget = false;
        b.m_lightTransform = light.transform;
        var face = UIBuild.Image(rt, "Face", new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero, new Color(0.2f, 0.72f, 0.36f), UISprites.Disc);
        b.m_button = face.gameObject.AddComponent<Button>();
        b.m_button.targetGraphic = face;
        face.gameObject.AddComponent<DragCancelsClick>();
        var plus = UIBuild.Label(face.transform, "Plus", "+3", 64, new Vector2(0.5f, 0.5f), new Vector2(140, 80), new Vector2(0, 16), Color.white);
        plus.outline = 3f;
        plus.raycastTarget = false;
        var video = UIBuild.Label(face.transform, "Video", "\u25B6", 34, new Vector2(0.5f, 0.5f), new Vector2(140, 50), new Vector2(0, -36), new Color(1f, 0.95f, 0.7f));
        video.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return b;
    }

    public void Show()
    {
        if (m_isShow) return;
        // Undoes the lock that an animated Hide leaves on the button.
        m_button.interactable = true;
        m_isShow = true;
        // A slide-out may still be running, and its completion callback would deactivate the
        // button just shown.
        Kill();
        gameObject.SetActive(true);
        m_lightTransform.localRotationZ = 0f;
        // One full turn takes 8 s; starting from 0 at constant speed, each lap ends where the next
        // begins, so the endless loop shows no jump.
        m_spin = m_lightTransform.LocalRotateTo(-360f, 8f, RotateMode.FastBeyond360, Ease.Linear).SetLoops(-1);
        m_rectTransform.anchoredPosition = m_standyPos - new Vector2(200, 0);
        m_slide = m_rectTransform.AnchorMoveTo(m_standyPos, 0.25f, Ease.OutQuad);
    }

    public void Hide(bool force)
    {
        if (!m_isShow)
        {
            // A second Hide during the slide-out lands here and cuts it short by deactivating the
            // object.
            if (gameObject.activeSelf) gameObject.SetActive(false);
            return;
        }
        m_isShow = false;
        Kill();
        if (force)
        {
            gameObject.SetActive(false);
            return;
        }
        // Taps are refused while the button slides out; it stays active until the slide completes.
        m_button.interactable = false;
        m_slide = m_rectTransform.AnchorMoveTo(m_standyPos - new Vector2(200, 0), 0.25f, Ease.OutQuad).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>Moves the resting place (world position); a shown button goes there at once.</summary>
    public void SetRestWorldPosition(Vector3 world)
    {
        var keep = m_rectTransform.anchoredPosition;
        var p = m_rectTransform.position;
        // Writing the world position and reading back anchoredPosition lets the transform do the
        // conversion into the parent's units; z is kept.
        m_rectTransform.position = new Vector3(world.X, world.Y, p.Z);
        m_standyPos = m_rectTransform.anchoredPosition;
        if (m_isShow)
        {
            // The running slide still aims at the old resting place and would pull the button back
            // there. The light's spin goes on.
            m_slide?.Kill();
            m_slide = null;
        }
        else m_rectTransform.anchoredPosition = keep;
    }

    void Kill()
    {
        m_slide?.Kill();
        m_spin?.Kill();
        m_slide = m_spin = null;
    }
}
