/*
 * Brings a BubbleDef into a form that is consistent with its kind. Build looks up the shared
 * builder for prefabType through GetBuilder, and BuildDef then runs fixed steps: mask the tags,
 * reset derived fields, cap colours, call the kind's OnBuild, and drop an unused fragile colour.
 * Each builder supplies only its tag mask and its overrides. The builders keep no state between
 * calls, and building a normalised record again leaves it as it was.
 */
using T = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.BubbleGameNS;

/// <summary>The one normaliser every BubbleDef passes through: per kind, allowed tags, added tags and forced fields.</summary>
public static class BubbleDefBuilder
{
    public abstract class Builder
    {
        /// <summary>
        /// Stored tags outside this mask are removed. It does not limit the tags that OnBuild adds
        /// afterwards.
        /// </summary>
        public abstract T allowTag { get; }

        /// <summary>
        /// Runs after masking, resets and colour caps, so whatever a kind sets here overrides those
        /// defaults.
        /// </summary>
        protected virtual void OnBuild(BubbleDef bubbleDef) { }

        public void BuildDef(BubbleDef def)
        {
            var allow = allowTag;
            def.tags &= allow;
            // Derived fields restart from defaults, so values left from an earlier build or
            // another kind cannot leak through; OnBuild raises them where needed.
            def.patternType = BubblePattern.Type.One;
            def.fragile = 0;
            // The closed state survives only with a Blocker tag that passed the mask. Kinds that
            // are closed by nature set it again in OnBuild.
            if ((allow & T.Blocker) == 0 || (def.tags & T.Blocker) == 0) def.blockerCloseState = false;
            // Tests the mask and not the record's tags, because the kind's own tag may only be
            // added later, in OnBuild.
            if ((allow & T.Modified) == 0) def.modifiedAddState = false;
            if ((allow & T.Absort) == 0) def.blackHoleCloseState = false;
            // Every colour-indexed table has ten slots; 9 means "picked at load".
            if (def.color > BubbleDef.kColorIndexLast) def.color = BubbleDef.kColorIndexLast;
            // Caps only the upper end, so 0 stays valid as "no colour"; 12 becomes 9.
            if (def.extraPigment > BubbleDef.kColorIndexLast) def.extraPigment = BubbleDef.kColorIndexLast;
            if (def.fragileColor > BubbleDef.kColorIndexLast) def.fragileColor = BubbleDef.kColorIndexLast;
            OnBuild(def);
            // Must follow OnBuild, which is where fragile gets its value; earlier, it would still
            // be 0 and every fragile colour would be lost.
            if (def.fragile == 0) def.fragileColor = 0;
        }

        /// <summary>
        /// For kinds that must have a colour: 0 becomes 1, 5 stays, 12 becomes 9. A 9 passes
        /// through and remains the random marker.
        /// </summary>
        protected static byte ClampColor(byte color)
        {
            if (color < BubbleDef.kColorIndexStart) return BubbleDef.kColorIndexStart;
            if (color > BubbleDef.kColorIndexLast) return BubbleDef.kColorIndexLast;
            return color;
        }
    }

    /// <summary>
    /// The self-referencing type parameter gives each concrete builder its own static field, so
    /// instances are not mixed up between kinds.
    /// </summary>
    public abstract class Builder<TBuilder> : Builder where TBuilder : Builder<TBuilder>, new()
    {
        static TBuilder s_instance;
        /// <summary>
        /// Created on first use and then reused for every record of the kind.
        /// </summary>
        public static TBuilder Instance => s_instance ??= new TBuilder();
    }

    /// <summary>
    /// A new bubble kind needs a case here, otherwise it reaches the default branch and throws.
    /// </summary>
    public static Builder GetBuilder(BubblePrefab.Type type)
    {
        switch (type)
        {
            case BubblePrefab.Type.Color: return ColorBubbleBuilder.Instance;
            case BubblePrefab.Type.Empty: return EmptyBubbleBuilder.Instance;
            case BubblePrefab.Type.Wood: return WoodBubbleBuilder.Instance;
            case BubblePrefab.Type.Iron: return IronBubbleBuilder.Instance;
            case BubblePrefab.Type.DirectionalLaser: return DirectionalLaserBubbleBuilder.Instance;
            case BubblePrefab.Type.Lightning: return LightningBubbleBuilder.Instance;
            case BubblePrefab.Type.Bomb: return BombBubbleBuilder.Instance;
            case BubblePrefab.Type.ColorClone: return CloneBubbleBuilder.Instance;
            case BubblePrefab.Type.TintBomb: return TintBombBubbleBuilder.Instance;
            case BubblePrefab.Type.Modified: return ModifiedBubbleBuilder.Instance;
            case BubblePrefab.Type.BlackHole: return BlackHoleBubbleBuilder.Instance;
            case BubblePrefab.Type.Ice: return IceBubbleBuilder.Instance;
            case BubblePrefab.Type.LittleSpirit: return LittleSpiritBubbleBuilder.Instance;
            case BubblePrefab.Type.Spirit: return SpiritBubbleBuilder.Instance;
            case BubblePrefab.Type.FireBall: return FireBallBubbleBuilder.Instance;
            case BubblePrefab.Type.Rainbow: return RainbowBubbleBuilder.Instance;
            case BubblePrefab.Type.BigBomb: return BigBombBubbleBuilder.Instance;
            case BubblePrefab.Type.Switch: return SwitchBubbleBuilder.Instance;
            case BubblePrefab.Type.Volcano: return VolcanoBubbleBuilder.Instance;
            case BubblePrefab.Type.Smoke: return SmokeBubbleBuilder.Instance;
            case BubblePrefab.Type.GemCollect: return GemBubbleBuilder.Instance;
            case BubblePrefab.Type.Slate: return SlateBubbleBuilder.Instance;
            case BubblePrefab.Type.Iron2: return Iron2BubbleBuilder.Instance;
            case BubblePrefab.Type.Iron3: return Iron3BubbleBuilder.Instance;
            case BubblePrefab.Type.Wheel: return WheelBubbleBuilder.Instance;
            case BubblePrefab.Type.RandomBooster: return RandomBoosterBuilder.Instance;
            case BubblePrefab.Type.Chameleon: return ChameleonBubbleBuilder.Instance;
            // These kinds are known but have no normalisation rules. Null tells them apart from an
            // unknown value, and Build turns it into an exception.
            case BubblePrefab.Type.None:
            case BubblePrefab.Type.BallReward:
            case BubblePrefab.Type.Animal_1:
            case BubblePrefab.Type.Animal_3:
            case BubblePrefab.Type.Animal_7:
                return null;
            default:
                throw new ArgumentOutOfRangeException("type", type, "Unknown bubble kind");
        }
    }

    /// <summary>Normalises the record in place; throws, before changing anything, for a kind without a builder.</summary>
    public static void Build(BubbleDef bubbleDef)
    {
        var builder = GetBuilder(bubbleDef.prefabType);
        // Stops before BuildDef runs, so the caller's record is still untouched.
        if (builder == null) throw new InvalidOperationException("No builder for bubble kind " + bubbleDef.prefabType);
        builder.BuildDef(bubbleDef);
    }

    /// <summary>
    /// Needs a real colour, so a stored 0 becomes 1. The extra pigment and rotation are kept, and
    /// fragile stays 0, which clears any fragile colour.
    /// </summary>
    public sealed class ColorBubbleBuilder : Builder<ColorBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Clouded | T.AttachedFireElf | T.Chameleon | T.SpiderWeb | T.Timbo | T.Blocker | T.Cuttlefish;
        protected override void OnBuild(BubbleDef d) { d.color = ClampColor(d.color); }
    }

    /// <summary>
    /// Penetrable is forced even if the level omitted it, and any colour is removed.
    /// </summary>
    public sealed class EmptyBubbleBuilder : Builder<EmptyBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Penetrable | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Penetrable; d.color = 0; d.fragile = 1; d.rotation = 0; d.fragileColor = 0; }
    }

    /// <summary>
    /// Has no colour of its own, and fragile is 1 whatever was stored.
    /// </summary>
    public sealed class WoodBubbleBuilder : Builder<WoodBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Clouded | T.SpiderWeb | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.color = 0; d.fragile = 1; d.rotation = 0; d.fragileColor = 0; }
    }

    /// <summary>
    /// Forces blockerCloseState although the mask excludes Blocker, so a true flag does not imply
    /// that the tag is present.
    /// </summary>
    public sealed class IronBubbleBuilder : Builder<IronBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Timbo;
        protected override void OnBuild(BubbleDef d) { d.color = 0; d.blockerCloseState = true; d.rotation = 0; }
    }

    /// <summary>
    /// Wraps the rotation instead of clearing it: a stored 8 becomes 2.
    /// </summary>
    public sealed class DirectionalLaserBubbleBuilder : Builder<DirectionalLaserBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Clouded | T.SpiderWeb | T.DirectionalLaser | T.Timbo | T.Blocker;
        // The rotation indexes the six main directions.
        protected override void OnBuild(BubbleDef d) { d.tags |= T.DirectionalLaser; d.color = 0; d.rotation = (byte)(d.rotation % 6); }
    }

    /// <summary>
    /// Booster is allowed but not forced, so it stays only if the record already had it; Lightning
    /// is added regardless.
    /// </summary>
    public sealed class LightningBubbleBuilder : Builder<LightningBubbleBuilder>
    {
        public override T allowTag => T.Lightning | T.Wing | T.Clouded | T.SpiderWeb | T.Booster | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Lightning; d.color = 0; }
    }

    /// <summary>
    /// The mask leaves out Clouded, so a stored cloud is dropped.
    /// </summary>
    public sealed class BombBubbleBuilder : Builder<BombBubbleBuilder>
    {
        public override T allowTag => T.Bomb | T.Wing | T.SpiderWeb | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Bomb; d.color = 0; }
    }

    /// <summary>
    /// Clears the rotation as well as the colour, as neither varies for this kind.
    /// </summary>
    public sealed class CloneBubbleBuilder : Builder<CloneBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.ColorClone | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.ColorClone; d.color = 0; d.rotation = 0; }
    }

    /// <summary>
    /// Only the main colour is cleared; extraPigment keeps its stored value, capped at 9.
    /// </summary>
    public sealed class TintBombBubbleBuilder : Builder<TintBombBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.Timbo | T.Blocker | T.TintBomb;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.TintBomb; d.color = 0; }
    }

    /// <summary>
    /// The only mask with Modified, so modifiedAddState can be true after a build for this kind
    /// alone.
    /// </summary>
    public sealed class ModifiedBubbleBuilder : Builder<ModifiedBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Timbo | T.Blocker | T.Modified;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Modified; d.color = 0; }
    }

    /// <summary>
    /// The only mask with Absort, so blackHoleCloseState survives only here. AutoSwitchAbsortState
    /// is kept if stored but never added.
    /// </summary>
    public sealed class BlackHoleBubbleBuilder : Builder<BlackHoleBubbleBuilder>
    {
        public override T allowTag => T.Absort | T.Wing | T.AutoSwitchAbsortState | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Absort; d.color = 0; }
    }

    /// <summary>
    /// The only kind whose fragile value is 2; the others end with 0 or 1.
    /// </summary>
    public sealed class IceBubbleBuilder : Builder<IceBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.color = 0; d.fragileColor = 0; d.fragile = 2; }
    }

    /// <summary>
    /// Adds its own tag, so code that tests tags finds the kind even if the level stored none.
    /// </summary>
    public sealed class LittleSpiritBubbleBuilder : Builder<LittleSpiritBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.LittleSpirit | T.SpiderWeb | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.LittleSpirit; d.color = 0; }
    }

    /// <summary>
    /// Uses FireElf, which is distinct from the AttachedFireElf tag that a colour bubble may carry.
    /// </summary>
    public sealed class SpiritBubbleBuilder : Builder<SpiritBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.Timbo | T.Blocker | T.FireElf;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.FireElf; d.color = 0; }
    }

    /// <summary>
    /// Booster is forced here, and web, nail and blocker tags are stripped.
    /// </summary>
    public sealed class FireBallBubbleBuilder : Builder<FireBallBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Booster | T.FireBall;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Booster | T.FireBall; d.color = 0; }
    }

    /// <summary>
    /// Matching rests on the MatchAllColor tag, as the colour index itself is 0.
    /// </summary>
    public sealed class RainbowBubbleBuilder : Builder<RainbowBubbleBuilder>
    {
        public override T allowTag => T.MatchAllColor | T.Wing | T.Booster;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.MatchAllColor | T.Booster; d.color = 0; }
    }

    /// <summary>
    /// Follows the same pattern as the fire ball, with BigBomb as its own tag.
    /// </summary>
    public sealed class BigBombBubbleBuilder : Builder<BigBombBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Booster | T.BigBomb;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Booster | T.BigBomb; d.color = 0; }
    }

    /// <summary>
    /// Adds both tags on each build, so rebuilding a record whose SwitchOff was cleared sets it
    /// again. The colour is forced into 1 to 9.
    /// </summary>
    public sealed class SwitchBubbleBuilder : Builder<SwitchBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.Timbo | T.Blocker | T.Switch | T.SwitchOff;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Switch | T.SwitchOff; d.color = ClampColor(d.color); }
    }

    /// <summary>
    /// Blocker is not in the mask, so blockerCloseState always ends false.
    /// </summary>
    public sealed class VolcanoBubbleBuilder : Builder<VolcanoBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.Timbo | T.Volcano;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Volcano; d.color = 0; }
    }

    /// <summary>
    /// smokeCloseState is not touched here or in BuildDef, so the stored value passes through.
    /// </summary>
    public sealed class SmokeBubbleBuilder : Builder<SmokeBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.Timbo | T.Smoke;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.Smoke; d.color = 0; d.fragileColor = 0; d.fragile = 1; }
    }

    /// <summary>
    /// Keeps a main colour of at least 1, but is the one kind that wipes the extra pigment.
    /// </summary>
    public sealed class GemBubbleBuilder : Builder<GemBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Clouded | T.SpiderWeb | T.Timbo | T.Blocker | T.AttachedGem;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.AttachedGem; d.extraPigment = 0; d.color = ClampColor(d.color); d.rotation = 0; }
    }

    /// <summary>
    /// An empty mask strips every tag. This is the only kind with a pattern other than One, and its
    /// rotation wraps to three values: 4 becomes 1.
    /// </summary>
    public sealed class SlateBubbleBuilder : Builder<SlateBubbleBuilder>
    {
        public override T allowTag => T.None;
        protected override void OnBuild(BubbleDef d) { d.patternType = BubblePattern.Type.Flat3; d.blockerCloseState = true; d.color = 0; d.rotation = (byte)(d.rotation % 3); }
    }

    /// <summary>
    /// Applies the same mask and forced fields as Iron; only the kind differs.
    /// </summary>
    public sealed class Iron2BubbleBuilder : Builder<Iron2BubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Timbo;
        protected override void OnBuild(BubbleDef d) { d.color = 0; d.blockerCloseState = true; d.rotation = 0; }
    }

    /// <summary>
    /// Also matches Iron, so a rule meant for all three iron kinds must be changed in each builder.
    /// </summary>
    public sealed class Iron3BubbleBuilder : Builder<Iron3BubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Timbo;
        protected override void OnBuild(BubbleDef d) { d.color = 0; d.blockerCloseState = true; d.rotation = 0; }
    }

    /// <summary>
    /// Wing and Timbo are not allowed, unlike for most kinds, and MoveAround is always added.
    /// </summary>
    public sealed class WheelBubbleBuilder : Builder<WheelBubbleBuilder>
    {
        public override T allowTag => T.MoveAround | T.SpiderWeb | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.MoveAround; d.color = 0; d.fragileColor = 0; d.fragile = 1; }
    }

    /// <summary>
    /// RandomBooster is not in the mask, so a stored one is stripped and then added back by
    /// OnBuild; the result is the same on every build.
    /// </summary>
    public sealed class RandomBoosterBuilder : Builder<RandomBoosterBuilder>
    {
        public override T allowTag => T.Wing | T.SpiderWeb | T.Timbo;
        protected override void OnBuild(BubbleDef d) { d.tags |= T.RandomBooster; d.color = 0; d.fragileColor = 0; d.fragile = 1; }
    }

    /// <summary>
    /// The colour lives in fragileColor while color is 0. Fragile must be 1, or BuildDef would
    /// erase that colour at the end; a stored 0 becomes 1.
    /// </summary>
    public sealed class ChameleonBubbleBuilder : Builder<ChameleonBubbleBuilder>
    {
        public override T allowTag => T.Wing | T.Clouded | T.SpiderWeb | T.Timbo | T.Blocker;
        protected override void OnBuild(BubbleDef d) { d.color = 0; d.rotation = 0; d.fragile = 1; d.fragileColor = ClampColor(d.fragileColor); }
    }
}
