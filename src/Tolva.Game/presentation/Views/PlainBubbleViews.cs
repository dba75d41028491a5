/*
 * Gives each simple bubble kind its own view class, whose single override reports the kind through
 * m_prefabType. What is shown comes from the base: BubbleView for the first group, and
 * CoveredBubbleView, which adds web and cloud covers driven by tags, for the second.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

// Views that differ from their base only by the kind they show.
public class Animal1_BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Animal_1; }
public class Animal3_BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Animal_3; }
public class Animal7_BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Animal_7; }
/// <summary>
/// Empty has a view class like the other kinds, so it goes through the same construct and reset
/// steps.
/// </summary>
public class EmptyBubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Empty; }
public class IronBubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Iron; }
public class Iron2BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Iron2; }
public class Iron3BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Iron3; }
public class BigBombBubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.BigBomb; }

/// <summary>
/// Wood and the kinds below it derive from CoveredBubbleView, so their OnConstruct switches the
/// covers; moving one to BubbleView would lose that.
/// </summary>
public class WoodBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Wood; }
public class LightningBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Lightning; }
public class BombBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Bomb; }
public class CloneBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.ColorClone; }
public class TintBombView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.TintBomb; }
/// <summary>
/// The kind reported is LittleSpirit, which the class name does not show; trace this view by the
/// enum value.
/// </summary>
public class LittleRocketBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.LittleSpirit; }
public class SpiritBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Spirit; }
public class SmokeBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Smoke; }
public class RandomBoosterView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.RandomBooster; }
