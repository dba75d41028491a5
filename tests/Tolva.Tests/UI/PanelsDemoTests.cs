/*
 * Runs the panels demo from its boot and uses its dialog as a player would. The tests wait until
 * the dialog is in the active panel list and fully shown, then project its rectangles through the
 * main camera to get points to click or to raycast. This covers layout, camera, event system and
 * panel states together.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.UI;

public class PanelsDemoTests : UIFixture
{
    public PanelsDemoTests() : base(540, 960, render: true) { }

    /// <summary>
    /// Looked up anew on each call, because an answered dialog is replaced by another object. It is
    /// null while none is open.
    /// </summary>
    SampleRewardPanel Panel() => UIPanel.GetActivePanel<SampleRewardPanel>();

    // Screen point (pixels, y up) of a rectangle's centre, through the camera the demo draws with.
    static Vector2 ScreenOf(RectTransform rt)
    {
        var cam = Camera.main;
        var c = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        var s = cam.WorldToScreenPoint(c);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_sample_dialog_opens_answers_a_click_and_comes_back()
    {
        PanelsDemo.Boot();
        Assert.True(host.RunUntil(() => Panel() != null && Panel().IsShowCompleted(), 120), "the dialog never opened");
        var first = Panel();
        Assert.Equal(50, first.m_canvas.sortingOrder);
        host.RunFrames(2);

        // A click at a screen position has to find the button by raycast, unlike Press below,
        // which is called on the button directly.
        host.Click(ScreenOf(first.m_collectButton.transform as RectTransform));
        Assert.Equal(SampleRewardPanel.CompletionCode.Collect, first.m_completionCode);
        // A second answer does not replace the first.
        first.m_laterButton.Press();
        Assert.Equal(SampleRewardPanel.CompletionCode.Collect, first.m_completionCode);

        // The negation is true once the object is destroyed. The dialog that follows must be a new
        // one with no answer yet.
        Assert.True(host.RunUntil(() => !first, 120), "the answered dialog was not destroyed");
        Assert.True(host.RunUntil(() => Panel() != null && Panel().IsShowCompleted(), 120));
        Assert.NotSame(first, Panel());
        Assert.Equal(SampleRewardPanel.CompletionCode.None, Panel().m_completionCode);
        Assert.Empty(errors);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_list_cannot_be_hit_and_the_dim_blocks_the_scene()
    {
        PanelsDemo.Boot();
        Assert.True(host.RunUntil(() => Panel() != null && Panel().IsShowCompleted(), 120));
        host.RunFrames(2);
        var content = Panel().m_list.content;
        // The last row is scrolled out of view, but its rectangle still projects to a screen
        // point, so only clipping keeps it from being hit there.
        var last = (RectTransform)content.GetChild(content.childCount - 1);
        var es = EventSystem.current;
        var hit = es.RaycastTop(ScreenOf(last));
        Assert.NotSame(last.gameObject, hit);
        Assert.NotNull(hit);
        // A point far below the window lands on the dimmed background, not on the scene behind it.
        Assert.Equal("Background", es.RaycastTop(new Vector2(270, 20)).name);
        Assert.NotNull(es.RaycastTop(new Vector2(270, 20)).GetComponentInParent<SampleRewardPanel>());
    }
}
