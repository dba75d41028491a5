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
            for (int frame = 0; wheel.m_isBusy && frame < 60 * 20; frame++)
            {
                bool wasTurning = wheel.m_isTurning;
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.host.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!wasTurning || !wheel.m_isTurning) continue;
                turning++;
                if (bytes > 0) allocating.Add($"spin {spin} frame {frame}: {bytes} B");
            }
        }
        Assert.Equal(4, wheel.m_spinsDone);
        Assert.True(turning > 100, turning + " turning frames");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }
}
