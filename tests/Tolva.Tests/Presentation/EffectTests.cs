/*
 * Checks pooled effects, bubble trails and the smoke over board cells by running them on a
 * headless host. The effect tests start bursts through the manager, then read its pools' running
 * and parked lists and the silent audio backend's play count. The smoke test takes one view
 * through a fixed order of board, Init, Show and Hide, waiting for each animation to end.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Xunit;

namespace Tolva.Tests.Presentation;

public class EffectTests : PresentationFixture
{
    readonly EffectManager m_effects;
    readonly SilentAudioBackend m_audio = new();

    /// <summary>
    /// The base constructor has already reset the runtime and made the root when this body runs, so
    /// the silent backend and the 0 dB effects volume are set on the fresh runtime.
    /// </summary>
    public EffectTests()
    {
        AudioDevice.Backend = m_audio;
        AudioDevice.SetFloat("SfxVolume", 0f);
        m_effects = EffectTemplates.BuildEffectManager(root);
        host.RunFrames(1);
    }

    [Fact]
    public void Twenty_bursts_in_one_frame_sound_once_and_a_silent_burst_leaves_the_frame_free()
    {
        // The colour runs from 1 to 8 and wraps: i = 7 gives 8 and i = 8 gives 1 again. No frame
        // runs inside the loop, so the sound limit has to hold across different colours and
        // positions.
        for (int i = 0; i < 20; i++) m_effects.PlayColorMatch(new Vector3(i, 0, 0), 1 + i % 8);
        Assert.Equal(1, m_audio.PlayCount);
        // Still the same frame: the silent soap burst must not use up the sound of the audible one
        // after it, so the count goes from 1 to 2.
        m_effects.PlaySoapBubbleBurstWorld(Vector3.Zero, false);
        m_effects.PlaySoapBubbleBurstWorld(Vector3.Zero, true);
        Assert.Equal(2, m_audio.PlayCount);
        Assert.Equal(20, m_effects.m_colorMatchPool.m_runningObjects.Count);
    }

    [Fact]
    public void Finished_bursts_park_up_to_ten_and_the_rest_are_destroyed()
    {
        // Eleven is one more than the ten a pool keeps, so exactly one finished burst has to go.
        for (int i = 0; i < 11; i++) m_effects.PlayIceBurstWorld(Vector3.Zero);
        Assert.True(host.RunUntil(() => m_effects.m_icePool.m_runningObjects.Count == 0, 300));
        host.RunFrames(1);
        Assert.Equal(10, m_effects.m_icePool.m_pool.Count);
        Assert.Equal(11, m_effects.m_icePool.m_createdCount);
        // The ten parked bursts cover these ten plays. The created count does not drop when a
        // burst is destroyed, so staying at 11 proves that no new one was made.
        for (int i = 0; i < 10; i++) m_effects.PlayIceBurstWorld(Vector3.Zero);
        Assert.Equal(11, m_effects.m_icePool.m_createdCount); // reused, not copied
    }

    [Fact]
    public void A_reset_stops_every_pool_and_hides_the_hints()
    {
        m_effects.PlayBombBurstWorld(Vector3.Zero, true);
        m_effects.PlayLightning(Vector3.Zero);
        m_effects.PlayDirectionalLaser(Vector3.Zero, 120f);
        m_effects.PlayChameleon(Vector3.Zero, 3);
        m_effects.m_comboHintFullEffect.Show();
        m_effects.ResetState();
        for (int i = 0; i < EffectManager.PoolCount; i++) Assert.Empty(m_effects.GetPool(i).m_runningObjects);
        Assert.False(m_effects.m_comboHintFullEffect.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 2.5f)]
    [InlineData(false, 2f)]
    public void Bomb_bursts_scale_with_the_bubble_scale(bool big, float factor)
    {
        // Set before the burst is played, since its scale is derived from this static value: 0.5 *
        // 2.5 = 1.25 for a big bomb and 0.5 * 2 = 1 for a small one.
        BubbleView.kScale = 0.5f;
        m_effects.PlayBombBurstWorld(new Vector3(1, 2, 0), big);
        var p = m_effects.m_bombPool.m_runningObjects.First.Value;
        Assert.Equal(0.5f * factor, p.m_transform.localScale.X, 4);
        Assert.Equal(new Vector3(1, 2, 0), p.m_transform.position);
    }

    [Fact]
    public void A_second_trail_on_a_bubble_leaves_one_and_removing_it_parks_it()
    {
        var trails = EffectTemplates.BuildTrailController(root);
        var v = (ColorBubbleView)View(BubblePrefab.Type.Color, 3);
        trails.AddTrail(v);
        trails.AddTrail(v);
        Assert.Equal(1, CountTrails(v));
        trails.RemoveTrail(v);
        Assert.Equal(0, CountTrails(v));
        // Both adds used the same colour, so they share a single pool.
        Assert.Single(trails.m_pools);
    }

    /// <summary>
    /// Looks at direct children by name, so a parked trail drops out of the count only once it has
    /// left the bubble's base transform.
    /// </summary>
    static int CountTrails(ColorBubbleView v)
    {
        int n = 0;
        for (int i = 0; i < v.m_baseTransform.childCount; i++) if (v.m_baseTransform.GetChild(i).gameObject.name == "Trail") n++;
        return n;
    }
}

public class SmokeViewTests : PresentationFixture
{
    [Fact]
    public void A_corner_smoke_covers_fewer_cells_and_never_above_the_top_row_and_init_keeps_its_cells()
    {
        var board = new GameObject("Board", root).AddComponent<Tolva.BubbleGameNS.Board>();
        board.InitBoard(1f);
        var smoke = BubbleResource.Instance.m_smokeViewPrefab.Instantiate(root).GetComponent<SmokeView>();
        smoke.m_board = board;
        smoke.Init(new Vector2Int(0, 3));
        Assert.Equal(18, smoke.m_points.Count);
        // The leftmost column of row 0 is a corner, so part of the 18-cell shape falls outside the
        // board and between 1 and 17 cells remain.
        smoke.Init(new Vector2Int(-Tolva.BubbleGameNS.Board.sMaxBubbleInRowHalf, 0));
        Assert.InRange(smoke.m_points.Count, 1, 17);
        foreach (var p in smoke.m_points) Assert.True(board.IsValidOffsetPoint(p, true));
        // Copied to an array so that the comparison still holds the old cells if Init refills the
        // same list.
        var before = smoke.m_points.ToArray();
        smoke.Init(new Vector2Int(-Tolva.BubbleGameNS.Board.sMaxBubbleInRowHalf, 0));
        Assert.Equal(before, smoke.m_points.ToArray());

        // The state turns Open at once while the animation is still running, so the end of the
        // animation is awaited through its own flag.
        smoke.Show(false);
        Assert.Equal(SmokeView.State.Open, smoke.m_state);
        Assert.True(host.RunUntil(() => !smoke.m_isAnimating, 120));
        smoke.Hide(false);
        Assert.True(host.RunUntil(() => !smoke.gameObject.activeSelf, 120));
        Assert.Equal(SmokeView.State.Close, smoke.m_state);
    }
}
