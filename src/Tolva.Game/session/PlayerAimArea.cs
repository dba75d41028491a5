using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The full-screen area that takes the aiming touches and hands them to the aim input in world space.</summary>
public class PlayerAimArea : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PlayerAimInput m_aimInput;

    Vector2 World(PointerEventData e) => m_aimInput.ScreenToWorld(e.position, e.pressEventCamera);

    public void OnPointerDown(PointerEventData e) => m_aimInput.PointerDown(World(e), e.pointerId, e.pointerId <= 0);
    public void OnBeginDrag(PointerEventData e) => m_aimInput.PointerDown(World(e), e.pointerId, e.pointerId <= 0);
    public void OnDrag(PointerEventData e) => m_aimInput.PointerDrag(World(e), e.pointerId);
    public void OnPointerUp(PointerEventData e) => m_aimInput.PointerUp(World(e));
    public void OnEndDrag(PointerEventData e) => m_aimInput.PointerUp(World(e));
}
