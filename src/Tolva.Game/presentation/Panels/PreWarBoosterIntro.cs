using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The page that explains the three pre-game boosters, shown over a dialog whose background it borrows.</summary>
public class PreWarBoosterIntro : Behaviour
{
    public Button m_closeButton;
    public Animation m_animation;
    public Image m_backgroundImage;
    public bool m_isShowing;
    public bool m_isCloseClick;

    public void Show(CanvasGroup backgroundCanvasGroup, bool isHard) { }
}
