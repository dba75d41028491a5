/*
 * Pairs each layer name with the number the engine returns for it, so other code can use a static
 * field instead of repeating the text or the lookup. The names are plain strings, and the numbers
 * are resolved from them once, during type initialisation. Both are readonly, so a number stays as
 * it was first read for the life of the process.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The physics layers the board, shot paths, previews and drops use, numbered on first use.</summary>
public static class ObjectLayer
{
    /// <summary>
    /// These texts are the lookup keys and must match the engine's layer names exactly; renaming a
    /// layer means changing its text here too.
    /// </summary>
    public static readonly string s_blockLayerName = "Block";
    public static readonly string s_ballLayerName = "Ball";
    public static readonly string s_onBoardBubbleLayerName = "OnBoardBubble";
    public static readonly string s_onBoardPenetrableBubbleLayerName = "OnBoardPenetrableBubble";
    /// <summary>
    /// The layer's text differs from the field name here, as it does for "Bucket" and
    /// "Block_Effector", so search by the string when tracing a layer.
    /// </summary>
    public static readonly string s_ballInTopBucketLayerName = "BallPool";
    public static readonly string s_wallLayerName = "Wall";
    public static readonly string s_topWallLayerName = "TopWall";
    public static readonly string s_topBucketLayerName = "Bucket";
    public static readonly string s_floorLayerName = "Floor";
    public static readonly string s_rewardObjectLayerName = "RewardObject";
    public static readonly string s_rewardBlockLayerName = "RewardBlock";
    public static readonly string s_miniWorldBallLayerName = "MiniWorldBall";
    public static readonly string s_miniWorldColliderLayerName = "MiniWorldCollider";
    public static readonly string s_tutorialBallLayerName = "TutorialBall";
    public static readonly string s_tutorialColliderLayerName = "TutorialCollider";
    public static readonly string s_dropLayerName = "Drop";
    public static readonly string s_blockEffectorLayerName = "Block_Effector";
    public static readonly string s_inputColliderLayerName = "InputCollider";
    public static readonly string s_collisionTestLayerName = "CollisionTest";

    /// <summary>
    /// Static initialisers run in textual order, so the numbers must stay below the names: a number
    /// placed above its name would pass null to the lookup. The layers also have to be known to the
    /// engine before this type is first used, because the lookup is not repeated.
    /// </summary>
    public static readonly int s_blockLayer = LayerMask.NameToLayer(s_blockLayerName);
    public static readonly int s_ballLayer = LayerMask.NameToLayer(s_ballLayerName);
    public static readonly int s_onboardBubbleLayer = LayerMask.NameToLayer(s_onBoardBubbleLayerName);
    public static readonly int s_onboardPenetrableBubbleLayer = LayerMask.NameToLayer(s_onBoardPenetrableBubbleLayerName);
    public static readonly int s_ballInTopBucketLayer = LayerMask.NameToLayer(s_ballInTopBucketLayerName);
    public static readonly int s_wallLayer = LayerMask.NameToLayer(s_wallLayerName);
    public static readonly int s_topWallLayer = LayerMask.NameToLayer(s_topWallLayerName);
    public static readonly int s_topBucketLayer = LayerMask.NameToLayer(s_topBucketLayerName);
    public static readonly int s_floorLayer = LayerMask.NameToLayer(s_floorLayerName);
    public static readonly int s_rewardObjectLayer = LayerMask.NameToLayer(s_rewardObjectLayerName);
    public static readonly int s_rewardBlockLayer = LayerMask.NameToLayer(s_rewardBlockLayerName);
    public static readonly int s_miniWorldBallLayer = LayerMask.NameToLayer(s_miniWorldBallLayerName);
    public static readonly int s_miniWorldColliderLayer = LayerMask.NameToLayer(s_miniWorldColliderLayerName);
    public static readonly int s_tutorialBallLayer = LayerMask.NameToLayer(s_tutorialBallLayerName);
    public static readonly int s_tutorialColliderLayer = LayerMask.NameToLayer(s_tutorialColliderLayerName);
    public static readonly int s_dropLayer = LayerMask.NameToLayer(s_dropLayerName);
    public static readonly int s_blockEffectorLayer = LayerMask.NameToLayer(s_blockEffectorLayerName);
    public static readonly int s_inputColliderLayer = LayerMask.NameToLayer(s_inputColliderLayerName);
    public static readonly int s_collisionTestLayer = LayerMask.NameToLayer(s_collisionTestLayerName);
}
