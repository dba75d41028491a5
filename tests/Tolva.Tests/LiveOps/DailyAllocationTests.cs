/*
 * Measures managed allocation by comparing the current thread's allocated byte count before and
 * after stepped frames. One test samples single frames of a turning spin wheel; the other runs
 * longer windows over check-in, free reward, wheel and home icon countdowns. Both first bring the
 * view to a settled state, and both prove that the animation or countdown really ran, since a view
 * that stood still would also allocate nothing.
 */
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.Tests.Panels;

namespace Tolva.Tests.LiveOps;

/// <summary>The wheel's turns and the daily dialogs' running countdowns, drawn each frame, allocate nothing.</summary>
public class DailyAllocationTests
{
    sealed class Daily : PanelFixture
    {
        public DateTime now = new(2027, 1, 5, 9, 0, 0, DateTimeKind.Local);
        public readonly LevelMapContext context;

        public Daily() : base(videoReady: true, instantVideo: true, withLives: true, DailyPanelTemplates.Register, render: true)
        {
            // The lambda reads the field on each call, so moving now in a test moves the game's
            // clock without registering it again.
            GameClock.Use(() => now);
            new GameObject("FreeRewards").AddComponent<FreeRewardSystem>();
            new GameObject("SpinWheelSystem").AddComponent<SpinWheelSystem>();
            context = new LevelMapContext { camera = Camera.main, panelManager = manager, sceneRootTransform = new GameObject("Root").transform, hasRewardVideo = true };
        }
    }

    [Fact]
    public void Coin_spins_pressed_as_soon_as_the_last_prize_hid_allocate_nothing_while_the_disc_turns()
    {
        using var f = new Daily();
        // Stocked up front so that four coin spins in a row can be paid for.
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Coin, 5000);
        var wheel = SpinWheel.Create(f.context.sceneRootTransform);
        wheel.Setup(f.context.camera, 50, false, false);
        Assert.True(f.Run(() => !wheel.m_isBusy && wheel.m_coinButton.gameObject.activeSelf, 3f), "the wheel never opened");
        var allocating = new List<string>();
        int turning = 0;
        for (int spin = 0; spin < 4; spin++)
        {
            // Pressed in the frame the wheel takes taps again: the last prize's overlay is still fading out.
            Assert.True(f.Run(() => !wheel.m_isBusy, 20f), "the spin never ended");
            wheel.OnCoinButtonClick();
            // The frame limit of 60 * 20 = 1200 keeps a spin that never ends from hanging the run;
            // the wait at the top of the next round or the spin count then fails.
            for (int frame = 0; wheel.m_isBusy && frame < 60 * 20; frame++)
            {
                bool wasTurning = wheel.m_isTurning;
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.host.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The frame counts if the disc was turning both before and after it. Frames in
                // which a turn starts or stops, with their one-off work, are left out.
                if (!wasTurning || !wheel.m_isTurning) continue;
                turning++;
                // Building this message allocates, but after the reading for this frame and before
                // the next one starts.
                if (bytes > 0) allocating.Add($"spin {spin} frame {frame}: {bytes} B");
            }
        }
        Assert.Equal(4, wheel.m_spinsDone);
        // Guards against an empty measurement: with few or no turning frames, the allocation list
        // would be empty for the wrong reason.
        Assert.True(turning > 100, turning + " turning frames");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }

    public enum Countdown { CheckIn, FreeReward, WheelVideo, HomeIcons }

    // The dialog or icons with their timers running, the clock moved a second every third frame; the label text
    // read at the start and the end shows the countdown really ran.
    [Theory]
    [InlineData(Countdown.CheckIn)]
    [InlineData(Countdown.FreeReward)]
    [InlineData(Countdown.WheelVideo)]
    [InlineData(Countdown.HomeIcons)]
    public void An_idle_dialog_or_icon_with_a_running_countdown_allocates_nothing_per_frame(Countdown which)
    {
        using var f = new Daily();
        Func<string> shown;
        Action tick = () => { };
        switch (which)
        {
            case Countdown.CheckIn:
            {
                // Checking in first is what starts the countdown; a dialog with a reward due would
                // have no wait to show.
                CheckInReward.Instance.CheckIn(CheckInPanel.kDayRewards[0]);
                var panel = f.manager.GetOrCreatePanel<CheckInPanel>();
                panel.Show();
                f.Opened(panel);
                Assert.True(f.Run(() => !panel.m_isBusy));
                shown = () => panel.m_countDownLabel.text;
                break;
            }
            case Countdown.FreeReward:
            {
                var sys = FreeRewardSystem.Instance;
                sys.CollectReward(0);
                sys.CollectReward(1);
                var panel = f.manager.GetOrCreatePanel<FreeRewardPanel>();
                panel.Show();
                f.Opened(panel);
                Assert.True(f.Run(() => !panel.m_isBusy));
                // Two labels are joined into one string, so movement in either is enough to show
                // that a countdown ran.
                shown = () => panel.m_items[0].m_button.m_cdLabel.text + " " + panel.m_items[2].m_button.m_cdLabel.text;
                break;
            }
            case Countdown.WheelVideo:
            {
                SpinWheelSystem.Instance.UseSpinWithVideo();
                var wheel = SpinWheel.Create(f.context.sceneRootTransform);
                wheel.Setup(f.context.camera, 50, false, false);
                Assert.True(f.Run(() => !wheel.m_isBusy && wheel.m_coinButton.gameObject.activeSelf, 3f));
                // The video button shows while a video is ready; its countdown face while no spin is banked.
                Assert.True(wheel.m_videoButton.gameObject.activeInHierarchy);
                shown = () => wheel.m_videoButton.m_cdLabel.text;
                break;
            }
            default:
            {
                var sys = FreeRewardSystem.Instance;
                // Five collections use up the slot that starts with five, and the next line takes
                // the free one, so the icon has a wait to show instead of a reward.
                for (int i = 0; i < 5; i++) sys.CollectReward(1);
                sys.CollectReward(0);
                SpinWheelSystem.Instance.UseSpinWithVideo();
                // Loading a level starts the harvest wait that the third icon displays.
                f.coins.OnLevelLoaded();
                var root = f.manager.transform;
                var at = new System.Numerics.Vector2(0.5f, 0.5f);
                var free = DailyEntryIconBuilder.FreeReward(root, at, new System.Numerics.Vector2(-200, 0));
                var spin = DailyEntryIconBuilder.SpinWheel(root, at, new System.Numerics.Vector2(0, 0));
                var harvest = DailyEntryIconBuilder.Harvest(root, at, new System.Numerics.Vector2(200, 0));
                harvest.UpdateState(true);
                var icons = new LevelMapEntryIcon[] { free, spin, harvest };
                // The map's long tick, every sixth frame here.
                int frame = 0;
                tick = () =>
                {
                    if (++frame % 6 != 0) return;
                    foreach (var icon in icons) icon.OnTickLong(f.context);
                };
                shown = () => free.m_label.text + " " + spin.m_label.text + " " + harvest.m_timeLabel.text;
                break;
            }
        }
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The clock moves on frames 0, 3, 6 and so on, so 120 frames cover 40 seconds and
                // the label updates fall inside the measured windows.
                if (i % 3 == 0) f.now = f.now.AddSeconds(1);
                tick();
                f.host.Frame();
                // The game systems are ticked by hand here, so the cost of their own countdown
                // work is counted as well.
                GameSystemManager.Instance.OnTick(1f / 60f);
            }
        }
        // A warm-up of the same length as a window, so first-time work such as compiling and
        // filling caches is mostly done before measuring.
        Frames(120);
        // Reading the label may build a string, so it happens outside the windows, here and after
        // the loop.
        string before = shown();
        long bytes = long.MaxValue;
        // The least of three windows: a per-frame allocation shows in each, one-off runtime work in one at most.
        for (int w = 0; w < 3; w++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        // The three windows move the clock by 120 seconds, so even a label in whole minutes has to
        // differ by now.
        Assert.NotEqual(before, shown());
        Assert.True(bytes == 0, $"{bytes} B in 120 frames; shown {before} then {shown()}");
    }
}
