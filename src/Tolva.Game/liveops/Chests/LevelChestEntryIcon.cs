/*
 * Builds the level chest's home-page button and switches it between a closed and an open look.
 * Build lays both looks over the common entry icon, hides that icon's own picture and leaves the
 * open look inactive. SetState then takes the target level and the open flag from its caller, so
 * the icon reads no chest data itself.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The level chest's home-page icon: the level that opens it ("Level 20"), and the open chest in its glow once reached.</summary>
public class LevelChestEntryIcon : LevelMapEntryIcon
{
    public Text m_levelLabel;
    public GameObject m_openStateObject;
    public Image m_openStateBackground;
    public GameObject m_normalStateObject;
    public Image m_normalStateBackground;
    public Animation m_syncTargetAnimation;
    /// <summary>
    /// Starts at a value no real level index has, so the first SetState writes the label even for
    /// index 0.
    /// </summary>
    int m_shownTarget = int.MinValue;

    public virtual void SetState(int targetLevelIndex, bool shouldOpen)
    {
        if (m_levelLabel != null && m_shownTarget != targetLevelIndex)
        {
            m_shownTarget = targetLevelIndex;
            m_levelLabel.text = "Level " + (targetLevelIndex + 1);
        }
        m_normalStateObject?.SetActive(!shouldOpen);
        // Acts only when the look changes, so repeated calls with the same flag leave a running
        // loop where it is instead of restarting it.
        if (m_openStateObject != null && m_openStateObject.activeSelf != shouldOpen)
        {
            m_openStateObject.SetActive(shouldOpen);
            if (shouldOpen) ChestIcons.SyncLoop(m_openStateObject, m_syncTargetAnimation);
        }
        var graphic = shouldOpen ? m_openStateBackground : m_normalStateBackground;
        if (m_button != null && graphic != null) m_button.targetGraphic = graphic;
    }

    public static LevelChestEntryIcon Build(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<LevelChestEntryIcon>(parent, "LevelChestEntryIcon", "gift", anchor, pos, out var label);
        icon.m_iconName = EntryIconName.LevelChest;
        var plate = icon.GetComponent<Image>();
        icon.transform.Find("Picture")?.gameObject.SetActive(false);
        var normal = UIBuild.Rect(icon.transform, "NormalLook", kCentre, new Vector2(180, 180), Vector2.Zero);
        normal.SetAsFirstSibling();
        Picture(normal, "Chest", ChestArt.Get("icon_level"), size: new Vector2(160, 160), pos: new Vector2(0, 10));
        var open = ChestIcons.OpenLook(icon.transform, "icon_level_open", new Color(0.75f, 0.85f, 1f, 0.85f));
        icon.m_levelLabel = label;
        icon.m_normalStateObject = normal.gameObject;
        // Both looks share the plate as background, so the button's target graphic is the plate in
        // either state.
        icon.m_normalStateBackground = plate;
        icon.m_openStateObject = open.gameObject;
        icon.m_openStateBackground = plate;
        return icon;
    }
}
