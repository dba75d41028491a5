/*
 * Checks how a clip's curves find their targets by path below the animated object. The first test
 * samples a clip directly at chosen times and compares each driven property. The second runs a
 * clip through a player over several frames, with the target child created only after playback has
 * begun.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Animation;

public class ClipBindingTests : AnimationFixture
{
    [Fact]
    public void A_clip_drives_every_bound_property_of_the_object_and_its_children_by_path()
    {
        var root = GameObject.CreateUI("root", null);
        var icon = new GameObject("Icon", root.transform);
        var sprite = icon.AddComponent<SpriteRenderer>();
        var deep = new GameObject("Deep", icon.transform);
        var label = GameObject.CreateUI("Label", root.transform).AddComponent<Image>();
        var group = root.AddComponent<CanvasGroup>();

        var clip = new AnimationClip("All")
            .SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0, 0, 1, 2))
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 0, 1, 1))
            .SetCurve("Icon", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 1, 3))
            .SetCurve("Icon", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 1, 0))
            .SetCurve("Icon", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0, 0, 1, 180))
            .SetCurve("Icon", AnimatedProperty.SpriteAlpha, AnimationCurve.Linear(0, 1, 1, 0))
            .SetCurve("Icon/Missing", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 1, 1))
            .SetColor("Label", ColorTarget.Graphic, (0f, Color.white), (1f, new Color(1, 0, 0, 0.5f)))
            .SetActive("Icon/Deep", (0f, true), (0.5f, false));

        // Halfway, each linear curve gives the mean of its ends: scale runs 1 to 3 and 1 to 0,
        // giving (2, 0.5), and z stays 1 because no curve drives it. White to (1, 0, 0, 0.5) gives
        // (1, 0.5, 0.5, 0.75). The path Icon/Missing has no object and must not stop the other
        // curves.
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(1f, root.transform.localPosition.Y, 4);
        Assert.Equal(0.5f, group.alpha, 4);
        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, 1), icon.transform.localScale) < 1e-4f);
        Assert.Equal(90f, icon.transform.localRotationZ, 3);
        Assert.Equal(0.5f, sprite.color.a, 4);
        Assert.True(Vector4.Distance(new Vector4(1, 0.5f, 0.5f, 0.75f), label.color.ToVector4()) < 1e-4f, label.color.ToString());
        Assert.False(deep.activeSelf);

        // Going back before the key at 0.5 must switch Deep on again, so its path has to resolve
        // while it is inactive.
        clip.SampleAnimation(root, 0.25f);
        Assert.True(deep.activeSelf);
        Assert.Equal(1f, clip.length);
    }

    [Fact]
    public void A_player_finds_children_made_after_it_first_sampled()
    {
        var root = new GameObject("root");
        var clip = new AnimationClip("Grow", 1f) { wrapMode = WrapMode.Loop }
            .SetCurve("Late", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 1, 2));
        // Written in full because the plain name Animation means the enclosing namespace here.
        var anim = root.AddComponent<Tolva.Engine.Animation>();
        anim.AddClip(clip);
        anim.Play("Grow");
        // These frames sample the clip while no child called Late exists.
        host.RunFrames(3);

        var late = new GameObject("Late", root.transform);
        Run(0.5f);
        // 33 frames in all are 0.55 s, so the scale should be near 1.55; the limit of 1.4 leaves
        // some slack.
        Assert.True(late.transform.localScale.X > 1.4f);
        Assert.Empty(errors);
    }
}
