using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Keeps the switch bubbles in the colour of the turret's ready bubble, and off while a booster is ready.</summary>
public class SwitchBubbleController : BubbleSystem.BubbleController
{
    public bool m_isAnimating { get; set; }

    static readonly WaitForSeconds s_step = new WaitForSeconds(0.12f);

    LinkedList<OnBoardBubble> switches => m_bubbleSystem.m_board.GetKind(BubblePrefab.Type.Switch);

    public bool HasBubble() => switches.Count > 0;

    public byte PeekColor() => switches.Count > 0 ? switches.First.Value.def.color : (byte)0;

    public bool PeekIsOff() => switches.Count > 0 && (switches.First.Value.def.tags & BubbleTagDef.Tag.SwitchOff) != 0;

    public void SwithOn() => m_bubbleSystem.StartGuarded(SwitchOnCo(), null);

    IEnumerator SwitchOnCo()
    {
        SetOff(false);
        yield break;
    }

    public void SwitchOff() => SetOff(true);

    void SetOff(bool off)
    {
        for (var node = switches.First; node != null; node = node.Next)
        {
            var b = node.Value;
            if (off) b.def.AddTag(BubbleTagDef.Tag.SwitchOff);
            else b.def.RemoveTag(BubbleTagDef.Tag.SwitchOff);
            b.bubbleView?.Construct(null);
        }
    }

    public void ChangeColor(byte color, bool instant)
    {
        m_bubbleSystem.AddBusyLock(this);
        var list = ListPool<OnBoardBubble>.Get();
        m_bubbleSystem.StartGuarded(ChangeColorCo(color, instant, list), () =>
        {
            ListPool<OnBoardBubble>.Release(list);
            m_bubbleSystem.RemoveBusyLock(this);
        });
    }

    IEnumerator ChangeColorCo(byte color, bool instant, List<OnBoardBubble> animated)
    {
        int v = m_bubbleSystem.m_boardManager.GetVisibleTopRow(true, 2);
        for (var node = switches.First; node != null; node = node.Next)
        {
            var b = node.Value;
            // Only a visible bubble with a view has something to animate.
            if (instant || b.def.pos.y > v || b.bubbleView == null)
            {
                b.def.color = color;
                b.bubbleView?.Construct(null);
            }
            else animated.Add(b);
        }
        if (animated.Count == 0) yield break;
        yield return null;
        for (int i = 0; i < animated.Count; i++)
            if (animated[i].bubbleView != null) animated[i].bubbleView.m_transform.ScaleTo(0.6f, 0.12f);
        yield return s_step;
        for (int i = 0; i < animated.Count; i++)
        {
            var b = animated[i];
            b.def.color = color;
            if (b.bubbleView == null) continue;
            b.bubbleView.Construct(null);
            b.bubbleView.m_transform.ScaleTo(1f, 0.12f);
        }
        yield return s_step;
    }
}
