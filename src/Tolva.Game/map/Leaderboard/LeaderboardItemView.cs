/*
 * Shows one player in a row that can be reused for another. UpdateView writes the texts and
 * chooses between medal and place number, while the picture comes separately through
 * SetPlayerPicture and is hidden by ClearPlayerPicture. ResetState takes the row back to no index
 * and no picture. UpdateView leaves the picture alone, so a row given to another player keeps the
 * old face until it is cleared or replaced.
 */
using System.Globalization;
using Tolva.Engine;

namespace Tolva.LevelMapNS.LeaderboardViewNS;

/// <summary>
/// One player's row: place (a medal for the first places), picture, name, level and stars. Names come from
/// other players, so they are drawn as plain text.
/// </summary>
public sealed class LeaderboardItemView : LeaderboardItemBaseView
{
    public Text m_displayNameLabel;
    public Text m_positionLabel;
    public Text m_starLabel;
    public Text m_levelLabel;
    public Image m_rankImage;
    public Sprite[] m_rankSprites = Array.Empty<Sprite>();
    public GameObject m_defaultPicture;
    public GameObject m_pictureFrame;
    public Image m_playerPictureImage;

    /// <summary>
    /// The texture the current sprite was made from. ClearPlayerPicture keeps it, so the same
    /// texture coming back needs no new sprite.
    /// </summary>
    Texture2D m_pictureTexture;

    protected override void Awake()
    {
        base.Awake();
        if (m_displayNameLabel != null) m_displayNameLabel.richText = false;
    }

    public override void UpdateView(Leaderboard.Player info, int positionInList)
    {
        m_index = positionInList;
        // Without a player only the index changes; the texts and the medal keep their former
        // state.
        if (info == null) return;
        if (m_displayNameLabel != null)
        {
            m_displayNameLabel.richText = false;
            m_displayNameLabel.text = info.displayName ?? "";
        }
        if (m_starLabel != null) m_starLabel.text = info.value.ToString(CultureInfo.InvariantCulture);
        if (m_levelLabel != null) m_levelLabel.text = info.level.ToString(CultureInfo.InvariantCulture);
        // With three sprites, positions 0 to 2 show a medal and position 3 shows the text 4.
        bool medal = positionInList >= 0 && positionInList < m_rankSprites.Length;
        if (m_positionLabel != null)
        {
            m_positionLabel.gameObject.SetActive(!medal);
            if (!medal) m_positionLabel.text = (positionInList + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (m_rankImage != null)
        {
            m_rankImage.gameObject.SetActive(medal);
            if (medal) m_rankImage.sprite = m_rankSprites[positionInList];
        }
    }

    public override void ResetState()
    {
        m_index = -1;
        ClearPlayerPicture();
    }

    public override void ClearPlayerPicture()
    {
        m_hasPlayerPicture = false;
        if (m_defaultPicture != null) m_defaultPicture.SetActive(true);
        if (m_pictureFrame != null) m_pictureFrame.SetActive(false);
    }

    public override void SetPlayerPicture(Texture2D texture)
    {
        // A null texture changes nothing; going back to the default face takes ClearPlayerPicture.
        if (texture == null) return;
        m_hasPlayerPicture = true;
        if (m_defaultPicture != null) m_defaultPicture.SetActive(false);
        if (m_pictureFrame != null) m_pictureFrame.SetActive(true);
        if (m_playerPictureImage != null && !ReferenceEquals(m_pictureTexture, texture))
        {
            m_pictureTexture = texture;
            m_playerPictureImage.sprite = PictureDecoder.CreateSprite(texture);
        }
    }
}
