/*
 * Checks small display components by stepping a headless host and reading their public state. The
 * time-driven tests rely on a frame being a sixtieth of a second, so 30 frames stand for half a
 * second. Several set the static Time.timeScale to zero to tell game time from real time, and put
 * it back to one before asserting, so that a failure does not leave time stopped. Components that
 * read their fields on being enabled are set up on an inactive object or switched off and on
 * again.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Settings;

/// <summary>The decorative widgets' time-driven behaviour, on the game clock and game time.</summary>
public class WidgetTests
{
    /// <summary>
    /// Angles run counter-clockwise from the right, so each is 360 - (clockwise degrees - 90) and
    /// is not wrapped: zero gives 450, not 90. At 3:30 the hour hand is at 3 * 30 + 30 * 0.5 = 105,
    /// giving 345. At 9:45:30 the seconds move the minute hand by 3 degrees but leave the hour hand
    /// alone, and hour 12 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(3, 30, 0, 345f, 270f, 450f)]
    [InlineData(12, 0, 0, 450f, 450f, 450f)]
    [InlineData(9, 45, 30, 360f - (270f + 22.5f - 90f), 360f - (270f + 3f - 90f), 360f - (180f - 90f))]
    public void The_clock_hands_point_at_their_time(int h, int m, int s, float hour, float minute, float second)
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var clock = new GameObject("Clock").AddComponent<Clock>();
        clock.SetTime(new DateTime(2027, 1, 5, h, m, s));
        Assert.Equal(hour, clock.HourAngle, 3);
        Assert.Equal(minute, clock.MinuteAngle, 3);
        Assert.Equal(second, clock.SecondAngle, 3);
    }

    [Fact]
    public void The_clock_starts_at_the_game_clock_and_runs_backwards_three_thousand_times_on_game_time()
    {
        using var data = new TestData();
        var start = new DateTime(2027, 1, 5, 9, 0, 0);
        // Set before the component exists, because the clock takes its starting time from the game
        // clock.
        GameClock.Set(start);
        var host = new HeadlessHost();
        var go = new GameObject("Clock");
        var hand = new GameObject("Minute", go.transform);
        var clock = go.AddComponent<Clock>();
        clock.m_minuteTransform = hand.transform;
        host.RunFrames(61);
        var ran = start - clock.m_dateTime;
        // At 3000 times speed one frame is 50 clock seconds, so 61 frames give about 3000; the
        // range allows two frames either way. The difference is positive because the clock runs
        // backwards.
        Assert.InRange(ran.TotalSeconds, 2900, 3100);
        Assert.Equal(clock.MinuteAngle, hand.transform.localRotationZ, 3);
        Time.timeScale = 0f;
        var paused = clock.m_dateTime;
        host.RunFrames(30);
        Time.timeScale = 1f;
        Assert.Equal(paused, clock.m_dateTime);
    }

    [Fact]
    public void A_flip_book_steps_through_its_pictures_on_game_time_and_stops_while_paused()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f))).ToArray();
        var go = GameObject.CreateUI("Book", null);
        var img = go.AddComponent<Image>();
        var book = go.AddComponent<UIImageAnimation>();
        book.m_interval = 0.1f;
        book.m_sprites = sprites;
        // The component was added to an active object before it had pictures; switching it off and
        // on enables it again with the interval and pictures in place.
        go.SetActive(false);
        go.SetActive(true);
        var seen = new List<int>();
        // A picture lasts 0.1 s, or six frames, so 40 frames cover two rounds of three. Only
        // changes are recorded, which makes the order testable without fixing the exact frame of a
        // change.
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            int k = Array.IndexOf(sprites, img.sprite);
            if (seen.Count == 0 || seen[^1] != k) seen.Add(k);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, seen.Take(6));
        Time.timeScale = 0f;
        var held = img.sprite;
        host.RunFrames(30);
        Time.timeScale = 1f;
        Assert.Same(held, img.sprite);
    }

    [Fact]
    public void A_greyed_button_sends_only_changes_and_two_buttons_grey_apart()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        Button Make(string name)
        {
            var go = GameObject.CreateUI(name, null);
            var img = go.AddComponent<Image>();
            img.color = new Color(0.2f, 0.6f, 1f);
            var b = go.AddComponent<Button>();
            b.targetGraphic = img;
            return b;
        }
        var a = Make("A").gameObject.AddComponent<UIGrayButton>();
        var b = Make("B").gameObject.AddComponent<UIGrayButton>();
        host.Frame();
        Assert.Equal(1, a.m_bubbleGrayMaterial.m_updateCount);
        a.SetSaturation(1f);
        // The saturation is already 1, so setting it again must not update the material; the
        // change to 0 raises the count to 2.
        Assert.Equal(1, a.m_bubbleGrayMaterial.m_updateCount);
        a.SetSaturation(0f);
        Assert.Equal(2, a.m_bubbleGrayMaterial.m_updateCount);
        Assert.NotSame(a.m_bubbleGrayMaterial, b.m_bubbleGrayMaterial);
        var ca = a.m_button.targetGraphic.color;
        var cb = b.m_button.targetGraphic.color;
        // Equal red and blue mean grey here, since the button started with 0.2 and 1. The other
        // button must keep its colour, which a shared material or graphic would spoil.
        Assert.Equal(ca.r, ca.b, 3);
        Assert.Equal(new Color(0.2f, 0.6f, 1f), cb);
    }

    [Fact]
    public void Random_pictures_and_tips_pick_from_their_lists_and_an_empty_list_keeps_the_picture()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var own = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var go = GameObject.CreateUI("Pic", null);
        // Kept inactive until the list is assigned, so the pick on enabling sees the empty array
        // and has to leave the picture alone.
        go.SetActive(false);
        var img = go.AddComponent<Image>();
        img.sprite = own;
        go.AddComponent<UIRandomImage>().m_sprites = Array.Empty<Sprite>();
        go.SetActive(true);
        Assert.Same(own, img.sprite);

        var tipsGo = GameObject.CreateUI("Tips", null);
        tipsGo.SetActive(false);
        var tips = tipsGo.AddComponent<GameTipsData>();
        tips.m_tips = new[] { "Aim off the wall.", "Swap to save a colour." };
        var label = tipsGo.AddComponent<Text>();
        label.fontSize = 40;
        var view = tipsGo.AddComponent<GameTipsView>();
        view.m_tipsData = tips;
        view.m_label = label;
        tipsGo.SetActive(true);
        // The pick is random, so either tip is accepted. The heading is expected at size 45 for a
        // label of size 40.
        Assert.Matches(@"^<b><size=45>Tips</size></b>: (Aim off the wall\.|Swap to save a colour\.)$", label.text);
    }

    [Fact]
    public void A_paused_game_keeps_a_helped_legacy_animation_playing_at_real_speed()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var go = new GameObject("Spinner");
        var anim = go.AddComponent<Tolva.Engine.Animation>();
        // The scale goes from 1 at 0 s to 3 at 2 s, one unit a second. Thirty paused frames should
        // therefore add about 0.5, and the check asks for more than 0.4.
        var clip = new AnimationClip("Spin", 2f).SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 2, 3));
        anim.AddClip(clip, "Spin");
        anim.clip = clip;
        go.AddComponent<LegecyAnimationHelper>();
        anim.Play("Spin");
        host.Frame();
        Time.timeScale = 0f;
        float before = go.transform.localScale.X;
        host.RunFrames(30);
        float after = go.transform.localScale.X;
        Time.timeScale = 1f;
        Assert.True(after - before > 0.4f, $"scale {before} -> {after} while paused");
    }
}
