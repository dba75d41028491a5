/*
 * Holds the bubbles a player has left and decides which comes next. NextPlayerBubble takes from
 * the end of the predefined list first, then turns one generated count into a colour bubble picked
 * at that moment. SetRandomColor must fill the pickers before colours are drawn from them. Changes
 * to the supply during play raise m_onCountChangeEvent, in some methods only when the caller asks,
 * while ResetState and AddPredefineColor stay silent.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The turret's supply: the level's predefined bubbles (the last in the list is loaded next), a count of generated
/// bubbles whose colour is drawn when loaded, and the two weighted colour pickers of the session.
/// </summary>
public class ShootBubbleQueue
{
    public readonly List<BubbleDef> m_predefinedBubbles = new List<BubbleDef>();
    public int m_generatedCount;
    public readonly PseudoRandomData<byte> m_playerColorPicker = new PseudoRandomData<byte>();
    public readonly PseudoRandomData<byte> m_otherColorPicker = new PseudoRandomData<byte>();
    public BoardManager m_boardManager;
    public event Action m_onCountChangeEvent;

    public int GetPlayerBubbleCount() => m_predefinedBubbles.Count + m_generatedCount;

    public void ResetState()
    {
        m_predefinedBubbles.Clear();
        m_generatedCount = 0;
        m_playerColorPicker.Clear();
        m_otherColorPicker.Clear();
    }

    public void SetRandomColor(List<byte> colors)
    {
        // Cleared first, so a second call replaces the old colours instead of adding to them.
        // Every colour starts at weight 1 in both pickers; they differ in m_reward.
        m_playerColorPicker.Clear();
        m_otherColorPicker.Clear();
        m_otherColorPicker.m_reward = 0.5f;
        m_playerColorPicker.m_reward = 1.5f;
        for (int i = 0; i < colors.Count; i++)
        {
            m_playerColorPicker.AddNumber(colors[i], 1f);
            m_otherColorPicker.AddNumber(colors[i], 1f);
        }
    }

    /// <summary>
    /// Null means no restriction. Visual colours are used only when there are some, otherwise the
    /// colours on the board. The result is the board's own list, not a copy, so it must not be
    /// changed here.
    /// </summary>
    List<byte> AllowList(bool filter, bool onlyVisualColor)
    {
        if (!filter || m_boardManager == null) return null;
        if (onlyVisualColor && m_boardManager.m_visualColors.Count > 0) return m_boardManager.m_visualColors;
        return m_boardManager.m_onBoardColors;
    }

    public byte NextPlayerColor(bool filter, bool onlyVisualColor, byte[] ignore) =>
        m_playerColorPicker.Pick(AllowList(filter, onlyVisualColor), ignore);

    public byte NextOtherColor(bool filter, bool onlyVisualColor, byte[] ignore) =>
        m_otherColorPicker.Pick(AllowList(filter, onlyVisualColor), ignore);

    static BubbleDef ColorBubble(byte color) => new BubbleDef { prefabType = BubblePrefab.Type.Color, color = color };

    /// <summary>The first colour of <paramref name="colors"/> is loaded first.</summary>
    public void AddPredefineColor(IList<byte> colors)
    {
        // Added backwards because loading takes from the end: colours 1, 2, 3 are stored as 3, 2,
        // 1, and 1 comes out first. Bubbles already in the list come after the new ones.
        for (int i = colors.Count - 1; i >= 0; i--) m_predefinedBubbles.Add(ColorBubble(colors[i]));
    }

    public BubbleDef NextPlayerBubble(bool onlyVisibleColor)
    {
        if (m_predefinedBubbles.Count > 0)
        {
            int last = m_predefinedBubbles.Count - 1;
            var def = m_predefinedBubbles[last];
            m_predefinedBubbles.RemoveAt(last);
            m_onCountChangeEvent?.Invoke();
            return def;
        }
        if (m_generatedCount > 0)
        {
            // The count drops before the event, so listeners read the new total; the colour is
            // picked after they have run.
            m_generatedCount--;
            m_onCountChangeEvent?.Invoke();
            return ColorBubble(NextPlayerColor(true, onlyVisibleColor, null));
        }
        // Null tells the caller that the supply is empty.
        return null;
    }

    /// <summary>Puts a bubble back; it is the next one loaded.</summary>
    public void PushPlayerQueue(BubbleDef def, bool triggerEvent)
    {
        if (def == null) return;
        m_predefinedBubbles.Add(def);
        if (triggerEvent) m_onCountChangeEvent?.Invoke();
    }

    public void AddPlayerColorBubble(int count)
    {
        m_generatedCount += count;
        m_onCountChangeEvent?.Invoke();
    }

    /// <summary>Removes moves, generated ones first, then the predefined bubbles that would be loaded last; returns what could not be removed.</summary>
    public int DecreasePlayerBubble(int count, bool triggerEvent)
    {
        // With 2 generated and 3 predefined bubbles, a count of 4 takes both generated ones and
        // two from the front of the list, returning 0; a count of 6 empties everything and returns
        // 1.
        if (count <= 0) return 0;
        int remainder = count;
        if (m_generatedCount > 0)
        {
            int take = Math.Min(m_generatedCount, remainder);
            m_generatedCount -= take;
            remainder -= take;
        }
        while (remainder > 0 && m_predefinedBubbles.Count > 0)
        {
            m_predefinedBubbles.RemoveAt(0);
            remainder--;
        }
        // Raised only if at least one bubble was really removed.
        if (triggerEvent && remainder < count) m_onCountChangeEvent?.Invoke();
        return remainder;
    }

    public void OnBoardColorChanged(List<byte> colorsAllow)
    {
        // An empty list would rule out every colour, so the queue is left as it is.
        if (colorsAllow == null || colorsAllow.Count == 0) return;
        for (int i = 0; i < m_predefinedBubbles.Count; i++)
        {
            var def = m_predefinedBubbles[i];
            // Colour 0 is left alone. Other bubbles are recoloured in place, keeping their
            // position in the queue; generated ones need no pass, as they have no colour until
            // loaded.
            if (def.color == 0 || colorsAllow.Contains(def.color)) continue;
            def.color = NextPlayerColor(true, true, null);
        }
    }
}
