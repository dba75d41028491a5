/*
 * Exercises small UI pieces in a headless host: a bar that counts towards a target and lights
 * stars, a toast limited to one at a time, a button that swaps between two states and a number
 * shown by an animation. The star bar tests share a nested fixture that builds a bar through a
 * registered template, while the others build their objects in place. Each sets a value or calls a
 * method, runs frames so that component hooks can act, and reads the public fields. The toast
 * counter and the video settings are static, so they outlive the objects of a test.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.UI;

/// <summary>The star bar, the floating number, the no-video toast and the video button's loading state.</summary>
public class CounterWidgetsTests
{
    /// <summary>
    /// Holds a ready star bar with its host and test data. Field initialisers run in the order
    /// written, so the data exists before the host, and Dispose gives the data back.
    /// </summary>
    sealed class Bar : IDisposable
    {
        public readonly TestData data = new();
        public readonly HeadlessHost host = new();
        public readonly UIStarBar bar;
        public readonly Sprite on = UISprites.Disc, off = UISprites.Ring;
        public readonly List<ParticleSystem> bursts = new();

        public Bar(int stars = 3, IntVariable variable = null)
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            var canvas = UIBuild.Canvas(null, "Canvas", camera);
            // Carries the component out of the template's factory, which itself returns a game
            // object. It is null until Instantiate has run the factory, so the bar is read after
            // that call.
            UIStarBar made = null;
            // Built as a template is: every field set before the bar's hooks run.
            Resources.RegisterTemplate("Test/StarBar", parent => { made = Build(parent, stars, variable); return made.gameObject; });
            Resources.LoadTemplate("Test/StarBar").Instantiate(canvas.transform);
            bar = made;
            host.Frame();
        }

        UIStarBar Build(Transform parent, int stars, IntVariable variable)
        {
            var root = UIBuild.Rect(parent, "Bar", new Vector2(0.5f, 0.5f), new Vector2(600, 40), Vector2.Zero);
            var fill = UIBuild.Image(root, "Fill", new Vector2(0.5f, 0.5f), new Vector2(600, 40), Vector2.Zero, Color.white);
            var rects = new RectTransform[stars];
            for (int i = 0; i < stars; i++)
            {
                // The odd offsets are deliberate input: the bar is expected to clear them when it
                // places the stars by their thresholds.
                rects[i] = UIBuild.Rect(root, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(i * 10, 5));
                var image = UIBuild.Image(rects[i], "Image", new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero, Color.white, off);
                // Added in star order, so bursts[i] belongs to star i.
                bursts.Add(new GameObject("Burst", image.transform).AddComponent<ParticleSystem>());
            }
            var bar = root.gameObject.AddComponent<UIStarBar>();
            bar.m_starRect = rects;
            bar.m_starOnSprite = on;
            bar.m_starOffSprite = off;
            bar.m_fillImage = fill;
            bar.m_valueVariable = variable;
            return bar;
        }

        public void Dispose() => data.Dispose();
    }

    [Fact]
    public void The_bar_counts_up_by_a_tenth_then_by_five_and_lights_the_stars_it_passes()
    {
        using var f = new Bar();
        var bar = f.bar;
        bar.SetStarValue(new[] { 100, 200, 300 });
        bar.m_nextValue = 250;
        var seen = new List<int>();
        // The cap of 100 frames turns a bar that never arrives into a failed check instead of an
        // endless loop.
        while (bar.m_value != 250 && seen.Count < 100)
        {
            f.host.Frame();
            seen.Add(bar.m_value);
        }
        // Each step is a tenth of the remaining gap, rounded down: 250 gives 25, then 225 gives
        // 22, then 203 gives 20. From 206 on, steps of 5 reach 246, and the last one is cut to 4.
        Assert.Equal(new[] { 25, 47, 67, 85, 101, 115, 128, 140, 151, 160, 169, 177, 184, 190, 196, 201, 206 }, seen.Take(17));
        // Below a gap of 60 the steps are 5, and the last one never passes the target.
        Assert.Equal(250, seen[^1]);
        // A value of 250 has passed the thresholds 100 and 200 but not 300, so two stars are lit
        // and two bursts play.
        Assert.Equal(2, bar.GetStarCount());
        Assert.True(f.bursts[0].isPlaying && f.bursts[1].isPlaying);
        Assert.False(f.bursts[2].isPlaying);
        Assert.Equal(250f / 300f, bar.m_fillImage.rectTransform.anchorMax.X, 3);
        // The last threshold is the full width, so the star for 200 stands at two thirds of the
        // bar, whatever offset it was built with.
        Assert.Equal(new Vector2(200f / 300f, 0.5f), bar.m_starRect[1].anchorMin);
        Assert.Equal(Vector2.Zero, bar.m_starRect[1].anchoredPosition);

        // Counting down jumps; a fill of a tenth or less shows empty.
        bar.m_nextValue = 20;
        f.host.Frame();
        Assert.Equal(20, bar.m_value);
        Assert.Equal(0f, bar.m_fillImage.rectTransform.anchorMax.X);
        Assert.Equal(0, bar.GetStarCount());
    }

    /// <summary>
    /// The bar has three stars. Too few thresholds repeat the last one, as 100, 200 becomes 100,
    /// 200, 200, and a fourth threshold is dropped.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 200 }, new[] { 100, 200, 200 })]
    [InlineData(new[] { 10, 20, 30, 40 }, new[] { 10, 20, 30 })]
    [InlineData(new[] { 7 }, new[] { 7, 7, 7 })]
    public void Stars_beyond_the_given_thresholds_take_the_last_one(int[] values, int[] expected)
    {
        using var f = new Bar();
        f.bar.SetStarValue(values);
        Assert.Equal(expected, f.bar.m_starInfo.Select(s => s.value));
    }

    [Fact]
    public void The_bar_follows_its_value_variable_and_replays_the_reached_stars()
    {
        var variable = new IntVariable();
        using var f = new Bar(variable: variable);
        f.bar.SetStarValue(new[] { 10, 20, 30 });
        variable.SetValue(30);
        // A gap of 30 is covered in steps of 5, about 6 frames, so 30 frames leave ample room.
        Assert.True(f.host.RunUntil(() => f.bar.m_value == 30, 30));
        f.host.Frame();
        Assert.Equal(3, f.bar.GetStarCount());
        // The bursts are already playing from the count up; stopping them first proves that
        // ReplayEffect is what starts them again.
        foreach (var b in f.bursts) b.Stop(clear: true);
        f.bar.ReplayEffect();
        Assert.All(f.bursts, b => Assert.True(b.isPlaying));
        // A bar without thresholds leaves its stars alone.
        using var g = new Bar();
        g.bar.m_nextValue = 50;
        // Steps of 5 need 10 frames to cover 50, so 20 frames would be enough for a star to light
        // if one could.
        g.host.RunFrames(20);
        Assert.Equal(0, g.bar.GetStarCount());
    }

    [Fact]
    public void A_second_no_video_toast_is_not_made_while_one_shows_and_it_removes_itself()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var owner = UIBuild.Canvas(null, "Owner", camera, order: 20);
        // The template has to be registered before ShowOver can load it by its path.
        UINoVideoHint.RegisterTemplate();
        var first = UINoVideoHint.ShowOver(owner, UINoVideoHint.kTemplatePath);
        Assert.NotNull(first);
        host.Frame();
        Assert.Equal(1, UINoVideoHint.s_showingCount);
        Assert.Equal(70, first.m_canvas.sortingOrder);
        Assert.Same(camera, first.m_canvas.worldCamera);
        // The count of showing toasts is 1, so the second request returns null and builds nothing.
        Assert.Null(UINoVideoHint.ShowOver(owner, UINoVideoHint.kTemplatePath));
        var start = first.m_contentTransform.anchoredPosition;
        host.RunFrames(60);
        Assert.True(first.m_contentTransform.anchoredPosition.Y > start.Y);
        // The toast tests as false once it has been destroyed. It gets up to 300 frames, 5 s, to
        // remove itself.
        Assert.True(host.RunUntil(() => !first, 5 * 60));
        Assert.Equal(0, UINoVideoHint.s_showingCount);
        // Works again because removal has brought the static count back to 0; a count left at 1
        // would block later toasts.
        Assert.NotNull(UINoVideoHint.ShowOver(owner, UINoVideoHint.kTemplatePath));
    }

    [Fact]
    public void The_video_button_shows_loading_until_its_placement_has_a_video()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        // The override is static and would leak into other tests, so the finally block reloads the
        // settings even when an assertion fails.
        try
        {
            RewardVideoConfig.Override(new RewardVideoConfig { available = false, instant = true });
            var go = new GameObject("VideoButton");
            var loading = new GameObject("Loading", go.transform);
            var normal = new GameObject("Normal", go.transform);
            var button = go.AddComponent<UIVideoLoadingButton>();
            button.m_loadingStateObject = loading;
            button.m_normalStateObject = normal;
            button.UpdateVideoState();
            host.Frame();
            Assert.True(loading.activeSelf);
            Assert.False(normal.activeSelf);

            RewardVideoConfig.Override(new RewardVideoConfig { available = true, instant = true });
            // A changed setting does not reach the button by itself: after a frame it still shows
            // loading, until UpdateVideoState is called again.
            host.Frame();
            Assert.True(loading.activeSelf);
            button.UpdateVideoState();
            host.Frame();
            Assert.True(button.m_hasVideo);
            Assert.False(loading.activeSelf);
            Assert.True(normal.activeSelf);
        }
        finally { RewardVideoConfig.Reload(); }
    }

    [Fact]
    public void The_floating_number_shows_plus_count_above_its_canvas_and_hides_when_its_state_ends()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        GameBootLayers();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = UIBuild.Canvas(null, "Canvas", camera, order: 12);
        var go = new GameObject("Number", canvas.transform);
        var label = new GameObject("Label", go.transform).AddComponent<TextMesh>();
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController();
        // A single state with a clip of 0.5 s sets how long the number stays; the 60 frames
        // allowed below are twice that.
        controller.AddState(NumberAddedInfoEffect.kShowState, new AnimationClip(NumberAddedInfoEffect.kShowState, 0.5f));
        animator.runtimeAnimatorController = controller;
        go.AddComponent<SortingGroup>();
        var effect = go.AddComponent<NumberAddedInfoEffect>();
        host.Frame();
        Assert.False(label.gameObject.activeSelf);

        effect.ShowInfo(15);
        host.RunFrames(3);
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("+ 15", label.text);
        // Taken from the canvas order of 12 plus one, so the number is drawn above its own canvas.
        Assert.Equal(13, effect.m_sortingGroup.sortingOrder);
        Assert.True(host.RunUntil(() => !label.gameObject.activeSelf, 60));
        Assert.False(animator.enabled);

        // Shows the number a second time, after the first run has switched the animator off, and
        // the forced order replaces the one derived from the canvas.
        effect.ShowInfo(3, forceSortingOrder: 40);
        host.RunFrames(2);
        Assert.Equal(40, effect.m_sortingGroup.sortingOrder);
    }

    static void GameBootLayers() => GameBoot.DefineSortingLayers();
}
