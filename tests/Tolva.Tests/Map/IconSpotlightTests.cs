/*
 * Covers the spotlight over an entry icon, the page routines that open it, and the red dots that
 * take turns to pulse. The spotlight tests use HomePageFixture: Spotlight opens the panel and
 * waits for its pointer, Tap presses the screen, and the panel's completion code gives the answer.
 * RedDotTests needs no page and puts bare dots on a HeadlessHost. RedDotView keeps its list, its
 * visibility and the pulsing dot in static members, and Input's pointer is static too, so tests
 * that inject a pointer release it when they are done.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Code = Tolva.LevelMapNS.EntryIconTurotial.CompletionCode;

namespace Tolva.Tests.Map;

/// <summary>The spotlight over a home-page icon, the one-time spotlights of the page, and the pulsing red dots.</summary>
public class IconSpotlightTests
{
    /// <summary>
    /// This screen point has to miss the star chest, check-in and wheel icons. If a layout change
    /// put one of them here, the outside taps would turn into icon taps.
    /// </summary>
    static readonly Vector2 kOutside = new(270, 60);

    static void Tap(HomePageFixture f, Vector2 screen)
    {
        // Input is seen frame by frame, so the press is held for two frames and the release gets a
        // frame of its own; a press and release within one frame could go unseen.
        Input.InjectPointer(screen, true);
        f.host.RunFrames(2);
        Input.InjectPointer(screen, false);
        f.host.Frame();
        Input.ReleasePointer();
        f.host.Frame();
    }

    static EntryIconTurotial Spotlight(HomePageFixture f, LevelMapEntryIcon icon, bool needClick, bool bringToFront)
    {
        var panel = f.manager.CreatePanel<EntryIconTurotial>();
        panel.Show(icon, needClick, null, bringToFront);
        // The panel is ready for a tap only once its pointer shows, so callers may measure and tap
        // as soon as this returns.
        Assert.True(f.Run(() => panel.m_hintTransform.gameObject.activeSelf), "the pointer never showed");
        f.host.RunFrames(2);
        return panel;
    }

    /// <summary>
    /// needClick decides what a tap elsewhere does: without it the spotlight closes, with it
    /// nothing is answered. A tap on the icon gives ClickIcon either way.
    /// </summary>
    [Theory]
    [InlineData("right", false, true, "outside", Code.Close)]
    [InlineData("right", true, true, "outside", Code.None)]
    [InlineData("right", true, true, "icon", Code.ClickIcon)]
    [InlineData("left", false, false, "icon", Code.ClickIcon)]
    [InlineData("left", true, false, "outside", Code.None)]
    [InlineData("left", false, false, "outside", Code.Close)]
    public void A_tap_on_the_icon_or_elsewhere_answers_the_spotlight_and_a_lifted_icon_goes_home(string side, bool needClick, bool bringToFront, string tap, Code expected)
    {
        using var f = new HomePageFixture();
        f.Show(3);
        LevelMapEntryIcon icon = side == "right" ? f.page.m_starChestEntryIcon : f.page.m_checkInEntryIcon;
        // Taken before the spotlight lifts the icon, to compare with the place it returns to.
        var home = icon.m_rectTransform.anchoredPosition;
        var panel = Spotlight(f, icon, needClick, bringToFront);

        // The pointer stands beside the icon on the side towards the middle, mirrored on the right half.
        var bounds = icon.GetBounds();
        var hint = panel.m_hintTransform;
        Assert.Equal(side == "right" ? -1f : 1f, hint.localScale.X);
        // With an icon centred at 200 and 80 wide, the right side expects 160, its left edge, and
        // the left side expects 240, its right edge.
        Assert.Equal(side == "right" ? bounds.center.X - bounds.size.X / 2 : bounds.center.X + bounds.size.X / 2, hint.position.X, 3);
        Assert.Equal(needClick, panel.m_fingerPointer.activeSelf);
        // Bringing to front moves the icon under the panel's own container; otherwise it stays
        // where the page put it.
        Assert.Equal(bringToFront, icon.m_rectTransform.parent == panel.m_entryIconContainer);

        Tap(f, tap == "icon" ? MapDriver.ScreenOf(icon.m_rectTransform) : kOutside);
        f.host.RunFrames(3);
        Assert.Equal(expected, panel.m_completionCode);
        // An unanswered spotlight must stay up, so there is no closing or return to check and the
        // row ends here.
        if (expected == Code.None)
        {
            Assert.True(panel.IsOpenOrOpening());
            return;
        }
        // A destroyed panel converts to false, so a panel that is already gone counts as closed as
        // well.
        Assert.True(f.Run(() => !panel || panel.m_state == UIPanel.State.Closed), "the spotlight never closed");
        Assert.Same(f.page.m_entryIconRoot, icon.m_rectTransform.parent);
        Assert.Equal(home, icon.m_rectTransform.anchoredPosition);
        // A lifted icon comes back as the last child of the root. Its position is restored, its
        // former sibling index is not.
        if (bringToFront) Assert.Equal(f.page.m_entryIconRoot.childCount - 1, icon.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_spotlight_destroyed_before_it_was_answered_gives_the_lifted_icon_back_alive()
    {
        using var f = new HomePageFixture();
        f.Show(3);
        var icon = f.page.m_starChestEntryIcon;
        var home = icon.m_rectTransform.anchoredPosition;
        var panel = Spotlight(f, icon, true, true);
        // The icon is now a child of the panel, so destroying the panel would take the icon along
        // unless it is handed back first.
        Assert.Same(panel.m_entryIconContainer, icon.m_rectTransform.parent);

        GameObject.Destroy(panel.gameObject);
        // Destruction takes effect as frames run, so the checks wait for them.
        f.host.RunFrames(2);
        Assert.False(panel);
        Assert.True(icon && icon.gameObject.activeInHierarchy, "the icon went with the spotlight");
        Assert.Same(f.page.m_entryIconRoot, icon.m_rectTransform.parent);
        Assert.Equal(home, icon.m_rectTransform.anchoredPosition);
        // And it still works as an icon.
        icon.m_button.onClick.Invoke();
    }

    [Fact]
    public void The_star_chest_hint_shows_once_and_a_tap_anywhere_ends_it()
    {
        using var f = new HomePageFixture();
        f.Show(3);
        int spotlights = 0;
        EntryIconTurotial last = null;
        void Meanwhile()
        {
            var p = f.Open<EntryIconTurotial>();
            // The callback is polled, so it passes over a panel it has already handled and one
            // whose pointer is not up yet.
            if (p == null || p == last || !p.m_hintTransform.gameObject.activeSelf) return;
            // Noted before the tap, because the same panel can still be open at the next poll and
            // must not be counted twice.
            last = p;
            spotlights++;
            Assert.Equal((f.page.m_starChestEntryIcon, false, true), (p.m_icon, p.m_needClick, p.m_bringToFront));
            // needClick is false here, so a tap away from the icon is enough to end the spotlight
            // and let the routine go on.
            Tap(f, kOutside);
        }
        Assert.True(f.RunRoutine(f.page.ShowTutorialCo(f.context), Meanwhile), "the spotlights never ended");
        // The second run goes through the same callback; the count stays at 1 because the hint is
        // remembered as shown.
        Assert.True(f.RunRoutine(f.page.ShowTutorialCo(f.context), Meanwhile));
        Assert.Equal(1, spotlights);
        Assert.True(f.star.IsHintTutorialShow());
        Assert.Empty(f.context.lockedGameObject);
    }

    [Fact]
    public void Reaching_level_20_ends_the_spotlights_with_the_wheel_whose_tap_opens_the_wheel()
    {
        using var f = new HomePageFixture();
        // At level 20 the star chest is unlocked too. Marking its hint as shown keeps it out of
        // the way, so the first spotlight seen is the wheel's.
        f.star.SetHintTutorialIsShow();
        f.Show(20);
        // The wheel's spotlight belongs to the show that unlocks the wheel, so this must hold
        // before the routine starts.
        Assert.True(f.page.m_hasSpinWheelUnlocked);
        EntryIconTurotial seen = null;
        SpinWheel wheel = null;
        void Meanwhile()
        {
            var p = f.Open<EntryIconTurotial>();
            if (p != null && seen == null && p.m_hintTransform.gameObject.activeSelf)
            {
                seen = p;
                // The order matters: the tap outside must leave the spotlight up, and only then
                // does the tap on the icon answer it. If the first tap closed it, the wheel would
                // not open.
                Tap(f, kOutside);
                Tap(f, MapDriver.ScreenOf(f.page.m_spinWheelEntryIcon.m_rectTransform));
            }
            var w = GameObject.FindObjectOfType<SpinWheel>();
            if (w != null && wheel == null)
            {
                wheel = w;
                // The routine waits for the wheel to be answered, so the test closes it to let the
                // run end.
                w.m_completionCode = SpinWheel.CompletionCode.Close;
            }
        }
        Assert.True(f.RunRoutine(f.page.ShowTutorialCo(f.context), Meanwhile), "the spotlights never ended");
        // This checks the reference only, so it also passes for a panel destroyed by now; its
        // fields can still be read below.
        Assert.NotNull(seen);
        Assert.Equal((f.page.m_spinWheelEntryIcon, true, false), (seen.m_icon, seen.m_needClick, seen.m_bringToFront));
        // The code is compared only while the panel is alive. For a destroyed one both sides are
        // ClickIcon, and the wheel having opened is the evidence.
        Assert.Equal(Code.ClickIcon, seen ? seen.m_completionCode : Code.ClickIcon);
        Assert.NotNull(wheel);
        Assert.Empty(f.context.lockedGameObject);
    }

    [Theory]
    [InlineData(SpinWheel.CompletionCode.Close, 1)]
    [InlineData(SpinWheel.CompletionCode.Shop, 2)]
    public void A_wheel_left_for_the_shop_comes_back_when_the_shop_closes(SpinWheel.CompletionCode first, int wheels)
    {
        using var f = new HomePageFixture();
        f.Show(20);
        var seen = new List<SpinWheel>();
        int shops = 0;
        void Meanwhile()
        {
            var w = GameObject.FindObjectOfType<SpinWheel>();
            if (w != null && !seen.Contains(w) && w.m_completionCode == SpinWheel.CompletionCode.None)
            {
                seen.Add(w);
                // Only the first wheel gets the row's answer. Later ones are closed, or the Shop
                // row would go from wheel to shop and back without end.
                w.m_completionCode = seen.Count == 1 ? first : SpinWheel.CompletionCode.Close;
            }
            if (f.Open<ShopPanel>() is { m_completionCode: ShopPanel.CompletionCode.None } shop)
            {
                shops++;
                shop.m_completionCode = ShopPanel.CompletionCode.Close;
            }
        }
        f.page.ShowSpinWheel();
        // ShowSpinWheel is started directly and gives no sign of its end, so the end is read from
        // the state: the expected wheels were seen and no locker is left. The lockers alone would
        // not do, as there may be none before the wheel opens.
        Assert.True(f.Run(() => { Meanwhile(); return seen.Count == wheels && f.context.lockedGameObject.Count == 0; }, 20f), "the wheel road never ended");
        // One more second and one more poll catch a wheel or shop that opens after the expected
        // end.
        f.RunFor(1f);
        Meanwhile();
        // Each return to the wheel goes through one shop: Close gives one wheel and no shop, Shop
        // gives two wheels and one shop.
        Assert.Equal((wheels, wheels - 1), (seen.Count, shops));
    }
}

/// <summary>The attention dots: who takes part, who is seen, and the pulse that goes round them.</summary>
public class RedDotTests
{
    static RedDotView Dot(string name)
    {
        var go = new GameObject(name);
        // The view is a child object, so hiding it leaves the object that carries RedDotView
        // active.
        var view = new GameObject("View", go.transform);
        var dot = go.AddComponent<RedDotView>();
        dot.m_dot = view;
        dot.Show(false);
        return dot;
    }

    [Fact]
    public void A_dot_switched_on_while_dots_are_hidden_is_seen_only_once_they_are_shown()
    {
        using var data = new Foundation.TestData();
        var host = new HeadlessHost();
        var a = Dot("A");
        a.Show(true);
        host.Frame();
        // IsShown is the dot's own switch, while IsSeen also needs dots to be visible as a whole.
        // A dot joins the list by its switch alone, even while hidden.
        Assert.Equal((true, false), (a.IsShown, a.IsSeen));
        Assert.Contains(a, RedDotView.s_dots);
        RedDotView.SetVisible(true);
        Assert.True(a.IsSeen);
        var b = Dot("B");
        b.Show(true);
        Assert.True(b.IsSeen);
        a.Show(false);
        // Switching off takes the dot out of the list at once, without a frame in between.
        Assert.Equal(new[] { b }, RedDotView.s_dots);
        RedDotView.SetVisible(false);
        Assert.False(b.IsSeen);
    }

    [Fact]
    public void Three_dots_pulse_one_after_another_in_the_order_they_were_switched_on()
    {
        using var data = new Foundation.TestData();
        var host = new HeadlessHost();
        var dots = new[] { Dot("A"), Dot("B"), Dot("C") };
        var controllerGo = new GameObject("Controller");
        controllerGo.AddComponent<RedDotController>();
        // Nothing switched on: the pulse only waits.
        host.RunFrames(60 * 3);
        Assert.Null(RedDotView.s_currentAnimatingDot);
        // Switched on as B, A, C, unlike the order of creation, so a pulse that followed creation
        // order would fail.
        foreach (var i in new[] { 1, 0, 2 }) dots[i].Show(true);
        var pulses = new List<(string name, float at)>();
        RedDotView current = null;
        int frame = 0;
        host.RunUntil(() =>
        {
            // A player moving the pointer: the dots pulse while someone is there.
            Input.InjectPointer(new System.Numerics.Vector2(frame++ % 200, 300), false);
            var c = RedDotView.s_currentAnimatingDot;
            // A pulse counts when the pulsing dot changes to another one, so the many frames of
            // one pulse give one entry.
            if (c != null && c != current) pulses.Add((c.gameObject.name, Time.time));
            current = c;
            // Four starts with three dots make the round wrap, which shows B coming again after C.
            return pulses.Count == 4;
        }, 60 * 20);
        Input.ReleasePointer();
        Assert.Equal(new[] { "B", "A", "C", "B" }, pulses.Select(p => p.name));
        // The time from start to start is one pulse plus a wait between kMinGap and kMaxGap. The
        // small margins allow for starts being seen only on whole frames.
        for (int i = 1; i < pulses.Count; i++)
            Assert.InRange(pulses[i].at - pulses[i - 1].at, RedDotController.kMinGap + RedDotView.kPulseSeconds - 0.05f, RedDotController.kMaxGap + RedDotView.kPulseSeconds + 0.1f);
    }

    [Fact]
    public void The_dots_rest_while_nobody_touches_the_game_and_pulse_again_after_a_tap()
    {
        using var data = new Foundation.TestData();
        var host = new HeadlessHost();
        Dot("A").Show(true);
        Dot("B").Show(true);
        new GameObject("Controller").AddComponent<RedDotController>();
        // Past the rest time and any pulse begun before it: no pulse for several gaps.
        host.RunFrames((int)(60 * (RedDotController.kRestAfterIdle + RedDotController.kMaxGap + RedDotView.kPulseSeconds + 0.2f)));
        // False is the wanted result: the run uses up its 240 frames without seeing a pulse.
        Assert.False(host.RunUntil(() => RedDotView.s_currentAnimatingDot != null, 60 * 4));
        Input.InjectPointer(new System.Numerics.Vector2(50, 50), true);
        host.Frame();
        Input.InjectPointer(new System.Numerics.Vector2(50, 50), false);
        host.Frame();
        Input.ReleasePointer();
        // After the tap a pulse must begin within one longest gap, plus 0.2 seconds of margin.
        Assert.True(host.RunUntil(() => RedDotView.s_currentAnimatingDot != null, (int)(60 * (RedDotController.kMaxGap + 0.2f))));
    }

    [Fact]
    public void A_dot_switched_off_while_it_pulses_stops_being_the_pulsing_dot_and_the_next_one_goes_on()
    {
        using var data = new Foundation.TestData();
        var host = new HeadlessHost();
        var a = Dot("A");
        var b = Dot("B");
        a.Show(true);
        b.Show(true);
        new GameObject("Controller").AddComponent<RedDotController>();
        // Waits for A itself, so that the switch-off falls in the middle of its pulse.
        Assert.True(host.RunUntil(() => RedDotView.s_currentAnimatingDot == a, 60 * 5));
        a.Show(false);
        // No frame has run since the switch-off, so Show itself must clear the pulsing dot rather
        // than leave it to the controller.
        Assert.Null(RedDotView.s_currentAnimatingDot);
        Assert.True(host.RunUntil(() => RedDotView.s_currentAnimatingDot == b, 60 * 5), "the pulse stopped with the switched-off dot");
    }
}
