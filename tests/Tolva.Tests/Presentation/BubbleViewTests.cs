/*
 * Tests how bubble views draw their records and how the factory pools views, colliders and overlay
 * renderers. A view gets its record through Construct, which can be called again with null to
 * redraw after a test has changed m_def in place. The factory tests set up pools with Pool, take
 * views with View and hand them back with RecycleBubble, then look into m_pools or ask for a view
 * again. PresentationFixture supplies the factory, root, host and collected errors.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Xunit;
using T = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.Tests.Presentation;

public class BubbleViewTests : PresentationFixture
{
    [Fact]
    public void Construct_stamps_its_kind_and_normalises_a_record_only_when_it_is_new_to_the_view()
    {
        var ice = (IceBubbleView)View(BubblePrefab.Type.Ice);
        var def = new BubbleDef { prefabType = BubblePrefab.Type.Color, color = 3 };
        ice.Construct(def);
        Assert.Equal(BubblePrefab.Type.Ice, def.prefabType);
        Assert.Equal(2, def.fragile); // the ice builder ran
        Assert.Same(ice.m_iceFullSprite, ice.m_baseRenderer.sprite);

        // The record is already the view's own, so Construct only redraws; running the builder
        // again would put fragile back to 2 and undo the hit.
        def.fragile = 1; // the ice was hit
        ice.Construct(def);
        Assert.Equal(1, def.fragile);
        Assert.Same(ice.m_iceBreakSprite, ice.m_baseRenderer.sprite);

        // A view with no record yet makes one of its own kind when given null.
        var fresh = new GameObject("Bare").AddComponent<WoodBubbleView>();
        fresh.Construct(null);
        Assert.NotNull(fresh.m_def);
        Assert.Equal(BubblePrefab.Type.Wood, fresh.m_def.prefabType);
    }

    /// <summary>
    /// Each step turns the arrow back by 60 degrees: rotation 1 gives 360 - 60 = 300 and rotation 3
    /// gives 180.
    /// </summary>
    [Theory]
    [InlineData(0, 360f)]
    [InlineData(1, 300f)]
    [InlineData(3, 180f)]
    public void A_laser_arrow_turns_against_its_rotation(byte rotation, float expected)
    {
        var v = (DirectionalLaserBubbleView)factory.CreateBubbleViewFromPool(
            new BubbleDef { prefabType = BubblePrefab.Type.DirectionalLaser, rotation = rotation }, root, true);
        // Folds the difference into 0 to 360, so an angle read as 0 matches an expected 360; a
        // result just below 360 is a tiny negative difference and passes too.
        float diff = ((v.m_ctrlTransform.localEulerAngles.Z - expected) % 360f + 360f) % 360f;
        Assert.True(diff < 1e-3f || diff > 360f - 1e-3f, $"turned to {v.m_ctrlTransform.localEulerAngles.Z}");
    }

    [Fact]
    public void A_slate_turns_sixty_degrees_per_rotation_step()
    {
        var v = factory.CreateBubbleViewFromPool(new BubbleDef { prefabType = BubblePrefab.Type.Slate, rotation = 1 }, root, true);
        Assert.Equal(60f, v.m_transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Overlays_follow_the_record()
    {
        var res = BubbleResource.Instance;
        var sw = (SwitchBubbleView)View(BubblePrefab.Type.Switch, 4);
        Assert.Same(res.m_switchSpriteOff, sw.m_shellRenderer.sprite); // the builder switches new switches off
        Assert.Same(res.GetColorSprite(4), sw.m_colorRenderer.sprite);

        var hole = (BlackHoleBubbleView)factory.CreateBubbleViewFromPool(
            new BubbleDef { prefabType = BubblePrefab.Type.BlackHole, blackHoleCloseState = true }, root, true);
        Assert.Same(res.m_blackHoleSprite, hole.m_renderer.sprite);
        Assert.True(hole.m_onParticle.activeSelf);
        // The close state passed in above did not show on the new hole; set in place together with
        // the tag, it does.
        hole.m_def.tags |= T.AutoSwitchAbsortState;
        hole.m_def.blackHoleCloseState = true;
        hole.Construct(null);
        Assert.Same(res.m_blackHoleOffSprite, hole.m_renderer.sprite);
        Assert.False(hole.m_onParticle.activeSelf);

        var c = (ColorBubbleView)View(BubblePrefab.Type.Color, 2, T.SpiderWeb | T.Chameleon);
        Assert.True(c.m_spiderWebRenderer.gameObject.activeSelf);
        Assert.False(c.m_cloudedRenderer.gameObject.activeSelf);
        Assert.Same(res.m_chameleonSprites[0], c.m_chameleonRenderer.sprite);
        // Assigning replaces the whole tag set, so the web and chameleon overlays must go out as
        // the cloud comes on.
        c.m_def.tags = T.Clouded;
        c.Construct(null);
        Assert.False(c.m_spiderWebRenderer.gameObject.activeSelf);
        Assert.True(c.m_cloudedRenderer.gameObject.activeSelf);
        Assert.False(c.m_chameleonRenderer.gameObject.activeSelf);
    }

    /// <summary>
    /// These colours share entry 8, the ninth of the zero-based list; a second colour has no such
    /// fallback and gives null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(255)]
    public void Colours_outside_one_to_nine_draw_as_the_random_mark(int color)
    {
        var res = BubbleResource.Instance;
        Assert.Same(res.m_colorSkinDescList[8].baseSprite, res.GetColorSprite(color));
        Assert.Null(res.GetExtraPigmentSprite(color));
    }

    [Fact]
    public void An_out_of_range_second_colour_hides_nothing_and_throws_nothing()
    {
        var c = (ColorBubbleView)View(BubblePrefab.Type.Color, 2);
        c.m_def.extraPigment = 12; // a record changed in place, past the builder
        c.Construct(null);
        // The overlay stays active but empty, and a valid colour set afterwards draws again.
        Assert.True(c.m_pigmentRenderer.gameObject.activeSelf);
        Assert.Null(c.m_pigmentRenderer.sprite);
        c.m_def.extraPigment = 5;
        c.Construct(null);
        Assert.Same(BubbleResource.Instance.GetExtraPigmentSprite(5), c.m_pigmentRenderer.sprite);
    }
}

public class BubbleFactoryTests : PresentationFixture
{
    [Fact]
    public void A_view_goes_back_to_the_pool_of_its_own_kind_even_when_its_record_now_names_another()
    {
        Pool(BubblePrefab.Type.Color, 0);
        Pool(BubblePrefab.Type.Wood, 0);
        var v = View(BubblePrefab.Type.Color, 3);
        v.m_def.prefabType = BubblePrefab.Type.Wood; // the caller changed the shared record
        factory.RecycleBubble(v);
        // m_pools is indexed by kind minus one. The view returns to the pool of the kind it was
        // made as, not the one in its record; otherwise a Color view could later be handed out as
        // Wood.
        Assert.Single(factory.m_pools[(int)BubblePrefab.Type.Color - 1].pool);
        Assert.Empty(factory.m_pools[(int)BubblePrefab.Type.Wood - 1].pool);
        var again = View(BubblePrefab.Type.Color, 5);
        Assert.Same(v, again);
        Assert.Equal(BubblePrefab.Type.Color, again.m_def.prefabType);
    }

    [Theory]
    [InlineData(BubblePrefab.Type.None)]
    [InlineData(BubblePrefab.Type.BallReward)]
    public void Kinds_without_a_view_are_logged_and_skipped(BubblePrefab.Type kind)
    {
        Assert.Null(View(kind));
        Assert.Single(errors);
    }

    [Fact]
    public void A_full_pool_destroys_what_it_cannot_keep_and_an_unlimited_one_keeps_all()
    {
        // The second argument is the pool's limit, and 0 means no limit: one of the two woods is
        // kept, and all three irons.
        Pool(BubblePrefab.Type.Wood, 1);
        Pool(BubblePrefab.Type.Iron, 0);
        var woods = new[] { View(BubblePrefab.Type.Wood), View(BubblePrefab.Type.Wood) };
        var irons = new[] { View(BubblePrefab.Type.Iron), View(BubblePrefab.Type.Iron), View(BubblePrefab.Type.Iron) };
        foreach (var w in woods) factory.RecycleBubble(w);
        foreach (var i in irons) factory.RecycleBubble(i);
        // A frame runs before the checks so that the destruction has taken effect; the destroyed
        // view then converts to false although the reference is not null.
        host.RunFrames(1);
        Assert.Single(factory.m_pools[(int)BubblePrefab.Type.Wood - 1].pool);
        Assert.False(woods[1]);
        Assert.Equal(3, factory.m_pools[(int)BubblePrefab.Type.Iron - 1].pool.Count);
    }

    [Fact]
    public void Recycling_detaches_the_view_from_its_board_bubble_and_resets_what_controllers_changed()
    {
        Pool(BubblePrefab.Type.Color, 0);
        var v = (ColorBubbleView)View(BubblePrefab.Type.Color);
        // The link runs both ways and both ends must be cleared, or the board bubble would keep a
        // view that the pool may hand to another.
        var b = new OnBoardBubble { bubbleView = v };
        v.AttachToOnBoardBubble(b);
        v.m_baseTransform.localScale = new Vector3(0.3f, 0.3f, 1f);
        factory.RecycleBubble(v);
        Assert.Null(b.bubbleView);
        Assert.Null(v.m_onBoardBubble);
        Assert.Equal(Vector3.One, v.m_baseTransform.localScale);
        Assert.False(v.gameObject.activeSelf);
    }

    [Fact]
    public void Preloading_two_hundred_and_fifty_views_waits_a_frame_after_each_hundred()
    {
        Pool(BubblePrefab.Type.Color, 0, 150);
        Pool(BubblePrefab.Type.Iron, 0, 100);
        // 150 + 100 = 250 views give waits after 100 and 200. MoveNext is true twice, and the
        // count starts at 1 for the frame that starts the routine, hence 3.
        var routine = factory.PreloadCo();
        int frames = 1;
        while (routine.MoveNext()) frames++;
        Assert.Equal(3, frames);
        Assert.Equal(250, factory.ParkedViewCount());
    }

    [Fact]
    public void Colliders_and_overlays_come_back_from_their_pools()
    {
        var one = factory.GetColliderForBubble(new BubbleDef { patternType = BubblePattern.Type.One }, root);
        var slate = factory.GetColliderForBubble(new BubbleDef { patternType = BubblePattern.Type.Flat3 }, root);
        Assert.Null(factory.GetColliderForBubble(new BubbleDef { patternType = BubblePattern.Type.Seven }, root));
        Assert.NotNull(one.bubbleCollider);
        Assert.Equal(BubblePattern.Type.Flat3, slate.type);
        factory.RecycleBubbleCollider(one);
        factory.RecycleBubbleCollider(slate);
        Assert.Null(slate.bubbleCollider);
        // The circle comes back although the slate was recycled after it, so the two shapes are
        // kept apart in the pools.
        Assert.Same(one, factory.GetCircleBubbleCollider(root));

        var h = factory.GetBubbleSpriteRenderer(root);
        Assert.NotNull(h.spriteRenderer);
        factory.RecycleBubbleSpriteRenderer(h);
        Assert.False(h.transform.gameObject.activeSelf);
        Assert.Same(h, factory.GetBubbleSpriteRenderer(root));
        Assert.True(h.transform.gameObject.activeSelf);
    }
}
