/*
 * Gives eighteen bubble kinds their own sealed editor view class. Each class adds nothing but
 * Kind, the value that ties the view to its BubblePrefab.Type, and inherits the rest from
 * EditorBubbleView or EditorCoveredBubbleView. The classes hold no state of their own and do not
 * call one another, so the base class and the Kind value are the two choices that matter when one
 * is added or changed.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorEmptyBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Empty; }

public sealed class EditorIronBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Iron; }

public sealed class EditorIron2BubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Iron2; }

public sealed class EditorIron3BubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Iron3; }

public sealed class EditorFireBallBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.FireBall; }

public sealed class EditorRainbowBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Rainbow; }

public sealed class EditorBigBombBubbleView : EditorBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.BigBomb; }

/// <summary>
/// This view and the ones below it derive from EditorCoveredBubbleView, while the seven above
/// derive from EditorBubbleView directly. The base class is the one thing besides Kind that sets
/// the two groups apart.
/// </summary>
public sealed class EditorWoodBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Wood; }

public sealed class EditorLightningBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Lightning; }

public sealed class EditorBombBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Bomb; }

public sealed class EditorCloneBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.ColorClone; }

public sealed class EditorTintBombView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.TintBomb; }

/// <summary>
/// The class name and the kind differ here: this view reports LittleSpirit. Look views up by Kind,
/// not by class name; EditorCloneBubbleView likewise reports ColorClone.
/// </summary>
public sealed class EditorLittleRocketBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.LittleSpirit; }

public sealed class EditorSpiritBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Spirit; }

public sealed class EditorVolcanoBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Volcano; }

public sealed class EditorSmokeBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Smoke; }

public sealed class EditorWheelBubbleView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.Wheel; }

public sealed class EditorRandomBoosterView : EditorCoveredBubbleView { public override BubblePrefab.Type Kind => BubblePrefab.Type.RandomBooster; }
