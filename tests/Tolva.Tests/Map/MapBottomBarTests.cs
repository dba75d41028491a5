using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.BottomBarNS;

namespace Tolva.Tests.Map;

/// <summary>The bottom bar's looks: a drawn icon per page, larger on the focused button, and the notify badge.</summary>
public class MapBottomBarTests
{
    static Image Icon(PageViewButton b, string path) => b.m_transform.Find(path).gameObject.GetComponent<Image>();

    [Fact]
    public void Every_button_shows_its_own_drawn_icon_and_the_focused_one_shows_it_larger()
    {
        using var f = new MapFixture();
        var bar = f.map.m_bottomBarManager;
        var seen = new HashSet<Sprite>();
        foreach (var b in bar.m_pageViewButtons)
        {
            var idle = Icon(b, "Idle/Icon");
            var focus = Icon(b, "Focus/Scale/Icon");
            // A drawn icon, not the plain square a missing drawing falls back to.
            Assert.True(idle.sprite.rect.width > 1 && idle.sprite == focus.sprite, b.m_name + " has no drawn icon");
            Assert.True(seen.Add(idle.sprite), b.m_name + " shares another page's icon");
            Assert.True(focus.rectTransform.rect.width > idle.rectTransform.rect.width, b.m_name + "'s focused icon is not larger");
            Assert.Equal(b.m_isFocused, focus.gameObject.activeInHierarchy);
            Assert.Equal(!b.m_isFocused, idle.gameObject.activeInHierarchy);
        }
        Assert.Equal(MapPages.kPages.Length, seen.Count);
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData("!", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_button_shows_its_badge_exactly_while_the_label_holds_text(string text, bool shown)
    {
        using var f = new MapFixture();
        var button = f.map.m_bottomBarManager.GetButton(PageName.Event);
        button.m_notifyLabel.text = "9";
        f.host.Frame();
        button.m_notifyLabel.text = text;
        f.host.Frame();
        Assert.Equal(shown, button.m_notifyBadge.activeSelf);
        // The other buttons were never given a count.
        Assert.False(f.map.m_bottomBarManager.GetButton(PageName.Shop).m_notifyBadge.activeSelf);
    }
}
