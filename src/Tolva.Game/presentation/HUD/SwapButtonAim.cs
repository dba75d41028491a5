using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A drag that starts on the swap button is an aim: it goes on to the aim input, and the tap is dropped.</summary>
public class SwapButtonAim : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    PlayerAimInput Aim => BubbleGame.Instance != null ? BubbleGame.Instance.m_aimInput : null;

    Vector2 World(PointerEventData e) => Aim.ScreenToWorld(e.position, e.pressEventCamera);

    public void OnBeginDrag(PointerEventData e) { if (Aim != null) Aim.PointerDown(World(e), e.pointerId, e.pointerId <= 0); }
    public void OnDrag(PointerEventData e) { if (Aim != null) Aim.PointerDrag(World(e), e.pointerId); }
    public void OnEndDrag(PointerEventData e) { if (Aim != null) Aim.PointerUp(World(e)); }
}
